/// <summary>Marks a turning piece of the road; the progress bar's path bends at each one.</summary>
public sealed class TurningRoad : Component
{
}
