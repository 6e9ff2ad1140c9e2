namespace Stackrun.Game;

/// <summary>
/// A component that other parts reach through a class-level name. One that was destroyed (with an
/// earlier scene, or removed) counts as none.
/// </summary>
public sealed class Registered<T> where T : Component
{
    T value;

    /// <summary>The registered one while it lives, else null.</summary>
    public T Value
    {
        get => value != null && value.IsAlive ? value : null;
        set => this.value = value;
    }

    /// <summary>Registers <paramref name="candidate"/> unless a live one is registered; true if it is the registered one now.</summary>
    public bool TryRegister(T candidate)
    {
        if (Value == null) value = candidate;
        return value == candidate;
    }
}
