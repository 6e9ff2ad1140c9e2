namespace Stackrun.Game;

/// <summary>
/// A component of the game that works with its game session: the engine hands the session over when the
/// component is attached, so a scene made without one fails there, naming the component.
/// </summary>
public abstract class SessionComponent : Component, IDependent
{
    /// <summary>The game session of this component's runtime.</summary>
    protected GameSession Session { get; private set; }

    void IDependent.Resolve(Needs needs) => Session = needs.Get<GameSession>();
}
