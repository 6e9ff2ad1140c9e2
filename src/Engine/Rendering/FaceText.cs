namespace Stackrun.Engine.Rendering;

/// <summary>
/// One line of text laid flat on its object's local x-y plane, centred on the object's origin and read
/// from the side its -z points to (x to the reader's right, y up). Put the object just in front of a face
/// to write on it. Drawn unlit in the scene's depth, so what stands in front of it hides it.
/// </summary>
public sealed class FaceText : Component
{
    public string Text;
    public Color Color = Color.White;
    /// <summary>A copy drawn a little down and to the right, under the text; clear for none.</summary>
    public Color Shadow = Color.Clear;
    /// <summary>Height of the line in world units (the font's full line, not only its capitals).</summary>
    public float Height = 1f;
}
