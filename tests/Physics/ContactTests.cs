/*
 * Checks which pairs of colliders report contact, to whom and how often. Contact_calls hands a
 * case's text to Run, which builds boxes "a" and "b" and steps the fixture, while their logs write
 * to its shared list. That list is then compared as one string, so the number and the order of
 * calls both count. The texts in the InlineData lines and the switch labels must match exactly.
 */
using System.Numerics;
using static Stackrun.Tests.Physics.PhysicsFixture;

namespace Stackrun.Tests.Physics;

public class ContactTests
{
    static readonly Vector3 One = Vector3.One;

    /// <summary>Each case places "a" and "b", steps, and lists the calls both objects got.</summary>
    [Theory]
    [InlineData("trigger meets a body's solid", "a~b b~a")]
    [InlineData("trigger meets a kinematic body", "a~b b~a")]
    [InlineData("trigger on a body meets a static solid", "a~b b~a")]
    [InlineData("solid meets a moving body's solid", "axb bxa")]
    [InlineData("solid meets a kinematic body's solid", "")]
    [InlineData("solid meets solid, no body", "")]
    [InlineData("trigger meets trigger, no body", "")]
    [InlineData("disabled collider", "")]
    [InlineData("inactive object", "")]
    [InlineData("resting on a solid counts as touching", "axb bxa")]
    [InlineData("lasting contact is reported once", "a~b b~a")]
    [InlineData("leaving and entering again reports again", "a~b b~a a~b b~a")]
    [InlineData("begun and ended in the same step", "a~b b~a")]
    [InlineData("collider below its body reports to both objects", "a~b body~b b~a")]
    [InlineData("two colliders of one body never meet", "")]
    public void Contact_calls(string setup, string expected)
    {
        var f = new PhysicsFixture();
        Run(f, setup);
        Assert.Equal(expected, string.Join(" ", f.Calls));
    }

    static void Run(PhysicsFixture f, string setup)
    {
        switch (setup)
        {
            case "trigger meets a body's solid":
                // Unit boxes with centres 0.5 apart overlap by half a unit from the first step.
                // Gravity is off, so the body does not fall out of the overlap.
                Body(f.Box("a", new(0, 0, 0), One), gravity: false);
                f.Box("b", new(0.5f, 0, 0), One, trigger: true);
                f.Step(5);
                break;
            case "trigger meets a kinematic body":
                Body(f.Box("a", new(0, 0, 0), One), kinematic: true);
                f.Box("b", new(0.5f, 0, 0), One, trigger: true);
                f.Step(5);
                break;
            case "trigger on a body meets a static solid":
                // Here the trigger sits on the body and the solid has none, the reverse of the
                // case above; the calls must be the same.
                Body(f.Box("a", new(0, 0, 0), One, trigger: true), kinematic: true);
                f.Box("b", new(0.5f, 0, 0), One);
                f.Step(5);
                break;
            case "solid meets a moving body's solid":
                Body(f.Box("a", new(0, 0, 0), One), gravity: false);
                f.Box("b", new(0.5f, 0, 0), One);
                f.Step(5);
                break;
            case "solid meets a kinematic body's solid":
                // Same places as in the case before, but a kinematic body: between two solids that
                // alone takes the calls away.
                Body(f.Box("a", new(0, 0, 0), One), kinematic: true);
                f.Box("b", new(0.5f, 0, 0), One);
                f.Step(5);
                break;
            case "solid meets solid, no body":
                f.Box("a", new(0, 0, 0), One);
                f.Box("b", new(0.5f, 0, 0), One);
                f.Step(5);
                break;
            case "trigger meets trigger, no body":
            {
                var a = f.Box("a", new(-3, 0, 0), One, trigger: true);
                f.Box("b", new(0, 0, 0), One, trigger: true);
                // The box goes from x -3 to 2 in steps of 0.5 and overlaps "b" at -0.5, 0 and 0.5,
                // so silence here comes from the missing body and not from a missed meeting.
                for (int i = 0; i < 10; i++) { a.Transform.Position += new Vector3(0.5f, 0, 0); f.Step(); }
                break;
            }
            case "disabled collider":
                Body(f.Box("a", new(0, 0, 0), One), gravity: false);
                // Switched off before the first step, so no contact can have begun earlier.
                f.Box("b", new(0.5f, 0, 0), One, trigger: true).Enabled = false;
                f.Step(5);
                break;
            case "inactive object":
                Body(f.Box("a", new(0, 0, 0), One), gravity: false);
                f.Box("b", new(0.5f, 0, 0), One, trigger: true).SceneObject.SetActive(false);
                f.Step(5);
                break;
            case "resting on a solid counts as touching":
                // The bottom of "a" and the top of "b" are both at 0: the faces touch without
                // overlapping. Twenty steps of resting must still give one call each.
                Body(f.Box("a", new(0, 0.5f, 0), One));
                f.Box("b", new(0, -0.5f, 0), One);
                f.Step(20);
                break;
            case "lasting contact is reported once":
                Body(f.Box("a", new(0, 0, 0), One), kinematic: true);
                // The trigger reaches from -1.5 to 2.5 in x and holds "a" entirely, so the contact
                // lasts through all 30 steps.
                f.Box("b", new(0.5f, 0, 0), new(4, 4, 4), trigger: true);
                f.Step(30);
                break;
            case "leaving and entering again reports again":
            {
                var a = f.Box("a", new(0, 0, 0), One);
                Body(a, kinematic: true);
                f.Box("b", new(0.5f, 0, 0), One, trigger: true);
                f.Step(3);
                // At x -5 the box is well clear of the trigger, which spans 0 to 1, so the contact
                // ends; coming back must count as a new one.
                a.Transform.Position = new Vector3(-5, 0, 0); f.Step(3);
                a.Transform.Position = new Vector3(0, 0, 0); f.Step(3);
                break;
            }
            case "begun and ended in the same step":
            {
                var a = f.Box("a", new(0, 0, -2), One);
                Body(a, kinematic: true);
                f.Box("b", new(0, 0, 0), new(1, 1, 0.2f), trigger: true);
                // This step lets physics take in the starting place, from which the jump below is
                // measured.
                f.Step();
                // The box jumps from z -2 to 2 across a trigger only 0.2 thick and overlaps it at
                // neither place. The calls can come only from looking at the path between the two.
                a.Transform.Position = new Vector3(0, 0, 2); f.Step(5);
                break;
            }
            case "collider below its body reports to both objects":
            {
                var body = new SceneObject("body");
                // The body's object has no collider of its own, only a log. It hears of the
                // contact through its child "a", whereas "b" is told once, about "a".
                Body(f.Log(body), kinematic: true);
                f.Box("a", new(0, 0, 0), One, parent: body.Transform);
                f.Box("b", new(0.5f, 0, 0), One, trigger: true);
                f.Step(5);
                break;
            }
            case "two colliders of one body never meet":
            {
                var a = f.Box("a", new(0, 0, 0), One);
                // As a child of "a" this box belongs to the body added to "a" on the next line, so
                // the overlapping pair is one body's own.
                f.Box("b", new(0.5f, 0, 0), One, trigger: true, parent: a.Transform);
                Body(a, gravity: false);
                f.Step(5);
                break;
            }
            // Without this a mistyped case would build nothing, and those that expect no calls
            // would pass.
            default: throw new ArgumentException(setup);
        }
    }
}
