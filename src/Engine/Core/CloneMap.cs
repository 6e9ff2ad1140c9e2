using System.Collections;

namespace Stackrun.Engine.Core;

/// <summary>
/// The originals of a clone and their copies (objects, transforms, components). The code generated for
/// each component uses it to point the copy's references at the copied objects and to give the copy its
/// own lists and arrays.
/// </summary>
public sealed class CloneMap
{
    readonly Dictionary<object, object> copies = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => copies[original] = copy;

    internal Dictionary<object, object> Pairs => copies;

    /// <summary>The copy of something inside the cloned tree; anything else as it is.</summary>
    public T Remap<T>(T value) where T : class =>
        value != null && copies.TryGetValue(value, out var copy) && copy is T mapped ? mapped : value;

    public T[] CopyArray<T>(T[] array)
    {
        if (array == null) return null;
        var copy = (T[])array.Clone();
        if (!typeof(T).IsValueType)
            for (int i = 0; i < copy.Length; i++)
                if (copy[i] is object item && copies.TryGetValue(item, out var mapped) && mapped is T m) copy[i] = m;
        return copy;
    }

    public List<T> CopyList<T>(List<T> list)
    {
        if (list == null) return null;
        var copy = new List<T>(list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            if (!typeof(T).IsValueType && item is object o && copies.TryGetValue(o, out var mapped) && mapped is T m) item = m;
            copy.Add(item);
        }
        return copy;
    }

    /// <summary>A field typed as one of a list's interfaces: a list in it is copied, anything else kept.</summary>
    public TField CopyIfList<TField, T>(TField value) where TField : class =>
        value is List<T> list ? (TField)(object)CopyList(list) : Remap(value);

    /// <summary>Whether the copy still holds the very collection its original holds.</summary>
    public static bool SharesCollection(object copy, object original) =>
        copy != null && ReferenceEquals(copy, original) && (copy is IEnumerable && copy is not string || copy is IObjectPool);

    /// <summary>A type's name as written in C#, for messages: Queue&lt;Int32&gt;, Int32[,].</summary>
    public static string NameOf(object value) => TypeName(value.GetType());

    static string TypeName(Type t)
    {
        if (!t.IsGenericType) return t.Name;
        var name = t.Name[..t.Name.IndexOf('`')];
        return name + "<" + string.Join(", ", Array.ConvertAll(t.GetGenericArguments(), TypeName)) + ">";
    }
}
