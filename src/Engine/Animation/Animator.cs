/*
 * Keeps flags by exact, case-sensitive name; one never set reads as false.
 */
namespace Stackrun.Engine.Animation;

/// <summary>Named boolean parameters that drive an object's animation states.</summary>
public sealed partial class Animator : Component
{
    Dictionary<string, bool> bools = new(StringComparer.Ordinal);

    public void SetBool(string name, bool value) => bools[name] = value;

    public bool GetBool(string name) => bools.TryGetValue(name, out bool v) && v;

    /// <summary>
    /// The generated clone code copies no dictionary; without this, clone and original would share
    /// flags.
    /// </summary>
    protected override void OnCloned() => bools = new Dictionary<string, bool>(bools, StringComparer.Ordinal);
}
