/// <summary>
/// A finish step group's multiplier, read from the group's name ("x1" .. "x10": one letter, then the
/// number) once, when the finish is built. The body's win, the number on the step and the level file's
/// check all take it from here, so the name is parsed in one place.
/// </summary>
public sealed class StepMultiplier : Component
{
    public int Multiplier;
    /// <summary>True on the last, highest step: climbing it is celebrated.</summary>
    public bool Top;

    /// <summary>The number after the group name's first character: a whole number with no sign and no leading zero.</summary>
    public static bool TryParse(string groupName, out int multiplier)
    {
        multiplier = 0;
        if (groupName == null || groupName.Length < 2 || groupName.Length > 10 || groupName[1] == '0') return false;
        int n = 0;
        for (int i = 1; i < groupName.Length; i++)
        {
            if (!char.IsAsciiDigit(groupName[i])) return false;
            n = n * 10 + (groupName[i] - '0');
        }
        multiplier = n;
        return true;
    }

    /// <summary>The multiplier of the group that <paramref name="step"/> belongs to, or 0 when it has none.</summary>
    public static int Of(Collider step)
    {
        var group = step.Transform.Parent;
        var m = group?.SceneObject.GetComponent<StepMultiplier>();
        return m != null ? m.Multiplier : 0;
    }
}
