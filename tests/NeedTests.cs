using Xunit.Sdk;

namespace Stackrun.Tests;

/// <summary>A test whose machine lacks something must not come out Passed.</summary>
public class NeedTests
{
    static Exception Thrown(Action check)
    {
        // By hand: the framework's own catchers pass a skip through to the runner, which would skip this test.
        try { check(); return null; }
        catch (Exception e) { return e; }
    }

    [Fact]
    public void What_is_missing_skips_with_the_reason_or_fails_where_it_is_required()
    {
        Assert.Null(Thrown(() => Need.Check(present: true, required: true, "a display")));
        Assert.Null(Thrown(() => Need.Check(present: true, required: false, "a display")));

        // Messages are compared without echoing them: a skip's text in a failure would turn it into a skip.
        var skipped = Thrown(() => Need.Check(present: false, required: false, "no display is set"));
        Assert.True(skipped is SkipException, "a missing display did not skip");
        Assert.True(skipped.Message.EndsWith("no display is set", StringComparison.Ordinal), "the skip does not carry the reason");

        var failed = Thrown(() => Need.Check(present: false, required: true, "no display is set"));
        Assert.True(failed is FailException, "a missing display that is required did not fail");
        Assert.Equal("STACKRUN_REQUIRE_DISPLAY=1 but no display is set", failed.Message);
    }
}
