namespace Stackrun.Engine.Core;

/// <summary>
/// What a runtime's components may be handed, one object per type, registered by the set-up before any
/// component that needs it is attached. Keyed by the type the compiler sees, so nothing is looked up by name.
/// </summary>
public sealed class Dependencies
{
    readonly Dictionary<Type, object> byType = new();

    /// <summary>Registers <paramref name="value"/> as this runtime's <typeparamref name="T"/>; a second one replaces the first.</summary>
    public void Register<T>(T value) where T : class =>
        byType[typeof(T)] = value ?? throw new ArgumentNullException(nameof(value));

    public bool TryGet<T>(out T value) where T : class
    {
        value = byType.TryGetValue(typeof(T), out var v) ? (T)v : null;
        return value != null;
    }
}

/// <summary>
/// A component that is handed what it needs when it is attached to an object (added, built or cloned),
/// before it wakes. A need the runtime cannot meet stops the attach there, naming the component and the need,
/// instead of failing on some later frame.
/// </summary>
public interface IDependent
{
    void Resolve(Needs needs);
}

/// <summary>The view of a runtime's <see cref="Dependencies"/> that one component's <see cref="IDependent.Resolve"/> gets.</summary>
public readonly struct Needs
{
    readonly Component component;
    readonly Dependencies dependencies;

    internal Needs(Component component, Dependencies dependencies)
    {
        this.component = component;
        this.dependencies = dependencies;
    }

    /// <summary>The runtime's <typeparamref name="T"/>; throws <see cref="MissingDependencyException"/> when it has none.</summary>
    public T Get<T>() where T : class =>
        dependencies.TryGet(out T value) ? value : throw new MissingDependencyException(component, typeof(T));
}

public sealed class MissingDependencyException : InvalidOperationException
{
    public MissingDependencyException(Component component, Type need)
        : base($"{component.GetType().Name} on '{component.SceneObject?.Name}' needs a {need.Name}, and its runtime has none registered: " +
               $"register the {need.Name} before adding the component.") { }
}
