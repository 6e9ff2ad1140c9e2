using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Stackrun.Engine;

/// <summary>
/// Deep copy of a scene object tree. Components are copied field by field; fields that point at objects,
/// transforms or components inside the original are pointed at their copies, lists of them are copied.
/// Other references (materials, meshes, sprites, outside objects) are shared.
/// </summary>
static class Cloner
{
    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    public static SceneObject Clone(SceneObject original, Transform parent, Vector3? position, Quaternion? rotation)
    {
        var rt = original.Runtime;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(original, parent, rt, map);
        if (position is Vector3 p) copy.Transform.Position = p;
        if (rotation is Quaternion q) copy.Transform.Rotation = q;
        foreach (var pair in map)
            if (pair.Value is Component c) { Remap(c, map); c.RunOnCloned(); }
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
            if (v is IList list && IsRemappableList(f.FieldType))
            {
                var copy = (IList)Activator.CreateInstance(f.FieldType, list.Count);
                if (f.FieldType.IsArray)
                    for (int i = 0; i < list.Count; i++) copy[i] = Map(list[i], map);
                else
                    foreach (var item in list) copy.Add(Map(item, map));
                f.SetValue(c, copy);
            }
        }
    }

    static object Map(object v, Dictionary<object, object> map) => v != null && map.TryGetValue(v, out var m) ? m : v;

    static bool IsRemappableList(Type t)
    {
        Type e = t.IsArray ? t.GetElementType() : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;
        return e != null && (typeof(Component).IsAssignableFrom(e) || e == typeof(SceneObject) || e == typeof(Transform));
    }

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
