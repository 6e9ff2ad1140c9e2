/*
 * Checks how a component receives what it depends on: a driver's runtime holds registered
 * instances, and attaching an IDependent component calls its Resolve with them before Awake runs.
 * Wallet is the registered instance, and Till is the component that asks for it and reads it on
 * waking. Scene objects belong to the driver built last, so a test builds its driver before its
 * objects.
 */
namespace Stackrun.Tests.Engine;

public class DependencyTests
{
    sealed class Wallet { public int Coins = 7; }

    sealed class Till : Component, IDependent
    {
        public Wallet Wallet;
        /// <summary>
        /// Starts at -1, which no wallet here holds, so reading 7 proves Awake ran with the wallet
        /// already set.
        /// </summary>
        public int CoinsAtAwake = -1;
        public void Resolve(Needs needs) => Wallet = needs.Get<Wallet>();
        protected override void Awake() => CoinsAtAwake = Wallet.Coins;
    }

    [Fact]
    public void A_component_is_handed_its_need_before_it_wakes_and_a_clone_gets_the_same()
    {
        var d = new HeadlessDriver();
        var wallet = new Wallet();
        d.Runtime.Dependencies.Register(wallet);

        var till = new SceneObject("till").AddComponent<Till>();
        Assert.Same(wallet, till.Wallet);
        Assert.Equal(7, till.CoinsAtAwake);

        var template = SceneObject.CreateTemplate("shop");
        template.AddComponent<Till>();
        var copy = SceneObject.Instantiate(template).GetComponent<Till>();
        Assert.Same(wallet, copy.Wallet);
        Assert.Equal(7, copy.CoinsAtAwake);
    }

    [Fact]
    public void A_missing_need_stops_the_attach_naming_the_component_the_object_and_the_need()
    {
        var d = new HeadlessDriver();
        var o = new SceneObject("counter");
        // Taken before the failing attach, so the comparison at the end shows that the refused
        // Till is not counted by the runtime.
        int components = d.Runtime.Lifecycle.ComponentCount;

        var e = Assert.Throws<MissingDependencyException>(() => o.AddComponent<Till>());
        Assert.Contains("Till", e.Message);
        Assert.Contains("'counter'", e.Message);
        Assert.Contains("Wallet", e.Message);
        // Nothing half-attached is left to wake or run later.
        Assert.Empty(o.Components);
        Assert.Equal(components, d.Runtime.Lifecycle.ComponentCount);
    }

    [Fact]
    public void Each_runtime_hands_out_its_own()
    {
        var first = new HeadlessDriver();
        var a = new Wallet();
        first.Runtime.Dependencies.Register(a);
        var second = new HeadlessDriver();
        var b = new Wallet { Coins = 2 };
        second.Runtime.Dependencies.Register(b);

        Assert.True(first.Runtime.Dependencies.TryGet(out Wallet fromFirst));
        Assert.Same(a, fromFirst);
        Assert.Same(b, new SceneObject("till").AddComponent<Till>().Wallet); // made on the second, current one
    }
}
