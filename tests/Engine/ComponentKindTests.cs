using System.Reflection;

namespace Stackrun.Tests.Engine;

/// <summary>
/// The loop calls a component's per-frame hooks by the interfaces its class implements, which the build
/// adds. Here reflection (fine in a test) checks the build missed no class and marked none wrongly.
/// </summary>
public class ComponentKindTests
{
    static readonly (string Hook, Type Kind)[] Hooks =
    {
        ("Update", typeof(IHasUpdate)), ("LateUpdate", typeof(IHasLateUpdate)), ("FixedUpdate", typeof(IHasFixedUpdate)),
    };

    [Fact]
    public void Every_component_class_is_marked_with_exactly_the_per_frame_calls_it_overrides()
    {
        var wrong = new List<string>();
        foreach (var assembly in new[] { typeof(Component).Assembly, typeof(global::GameManager).Assembly, typeof(ComponentKindTests).Assembly })
            foreach (var t in assembly.GetTypes())
            {
                if (!t.IsSubclassOf(typeof(Component))) continue;
                foreach (var (hook, kind) in Hooks)
                {
                    var m = t.GetMethod(hook, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                    bool overrides = m != null && m.DeclaringType != typeof(Component);
                    if (overrides != kind.IsAssignableFrom(t)) wrong.Add($"{t.Name}.{hook}");
                }
            }
        Assert.Empty(wrong);
    }
}
