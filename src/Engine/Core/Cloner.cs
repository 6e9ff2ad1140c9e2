using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Stackrun.Engine.Core;

/// <summary>
/// Deep copy of a scene object tree. Components are copied field by field; fields that point at objects,
/// transforms or components inside the original are pointed at their copies. Arrays and lists are copied
/// (so copies never share one), their items remapped the same way. Other references (materials, meshes,
/// sprites, outside objects) are shared. Any other collection (a queue, a dictionary, a set, a pool) a component
/// must copy or replace in <c>OnCloned</c>: one that the copy would still share with the original is
/// refused, naming the field, since two clones filling one queue is a fault nobody would see at once.
/// </summary>
static class Cloner
{
    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    public static SceneObject Clone(SceneObject original, Transform parent, Vector3? position, Quaternion? rotation)
    {
        var rt = original.Runtime;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(original, parent, rt, map);
        if (parent == null && original.Transform.Parent != null && position == null)
        {
            // A copy of a child made at the root keeps where the original is in the world.
            copy.Transform.Position = original.Transform.Position;
            copy.Transform.Rotation = original.Transform.Rotation;
            copy.Transform.LocalScale = original.Transform.LossyScale;
        }
        if (position is Vector3 p) copy.Transform.Position = p;
        if (rotation is Quaternion q) copy.Transform.Rotation = q;
        foreach (var pair in map)
            if (pair.Value is Component c) { Remap(c, map); c.RunOnCloned(); }
        foreach (var pair in map)
        {
            if (pair.Value is not Component c) continue;
            var shared = SharedCollection((Component)pair.Key, c);
            if (shared == null) continue;
            rt.Lifecycle.DestroyNow(copy); // not woken yet: nothing of the half-made copy stays behind
            throw new InvalidOperationException(
                $"Cannot clone '{original.Name}': {c.GetType().Name}.{shared.Name} holds a {TypeName(shared.GetValue(c).GetType())} " +
                "that the copy would share with the original; give the copy its own in OnCloned.");
        }
        if (!rt.IsBuilding(copy.Scene) && copy.ActiveInHierarchy) rt.Lifecycle.Activate(copy);
        return copy;
    }

    static SceneObject CopyTree(SceneObject src, Transform parent, Runtime rt, Dictionary<object, object> map)
    {
        var dst = new SceneObject(src.Name, parent, rt, parent == null ? false : parent.SceneObject.IsTemplate)
        { Tag = src.Tag, Layer = src.Layer };
        dst.Transform.CopyLocalFrom(src.Transform);
        if (!src.ActiveSelf) dst.SetActiveSilently(false);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.components)
        {
            if (!c.IsAlive && !src.IsTemplate) continue;
            var cc = c.ShallowCopy();
            cc.Attach(dst);
            dst.components.Add(cc);
            map[c] = cc;
        }
        foreach (var child in src.Transform.children) CopyTree(child.SceneObject, dst.Transform, rt, map);
        return dst;
    }

    static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var v = f.GetValue(c);
            if (v == null) continue;
            if (map.TryGetValue(v, out var mapped)) { f.SetValue(c, mapped); continue; }
            if (v is Array array && array.Rank == 1)
            {
                var copy = (Array)array.Clone();
                if (!copy.GetType().GetElementType().IsValueType)
                    for (int i = 0; i < copy.Length; i++) copy.SetValue(Map(copy.GetValue(i), map), i);
                f.SetValue(c, copy);
            }
            else if (v is IList list && IsList(v.GetType()))
            {
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count);
                foreach (var item in list) copy.Add(Map(item, map));
                f.SetValue(c, copy);
            }
        }
    }

    /// <summary>A field of the copy that still holds the very collection the original holds, if any.</summary>
    static FieldInfo SharedCollection(Component original, Component copy)
    {
        foreach (var f in FieldsOf(copy.GetType()))
        {
            var v = f.GetValue(copy);
            if ((v is IEnumerable || v is IObjectPool) && v is not string && ReferenceEquals(v, f.GetValue(original))) return f;
        }
        return null;
    }

    static string TypeName(Type t)
    {
        if (!t.IsGenericType) return t.Name;
        var name = t.Name[..t.Name.IndexOf('`')];
        return name + "<" + string.Join(", ", Array.ConvertAll(t.GetGenericArguments(), TypeName)) + ">";
    }

    static object Map(object v, Dictionary<object, object> map) => v != null && map.TryGetValue(v, out var m) ? m : v;

    static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    static FieldInfo[] FieldsOf(Type t)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(t, out var fs)) return fs;
            var list = new List<FieldInfo>();
            for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
                foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.FieldType.IsValueType && f.FieldType != typeof(string)) list.Add(f);
            fs = list.ToArray();
            fieldCache[t] = fs;
            return fs;
        }
    }
}
