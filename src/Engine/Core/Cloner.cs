using System.Numerics;

namespace Stackrun.Engine.Core;

/// <summary>
/// Deep copy of a scene object tree. Components are copied field by field; fields that point at objects,
/// transforms or components inside the original are pointed at their copies. Arrays and lists are copied
/// (so copies never share one), their items remapped the same way. Other references (materials, meshes,
/// sprites, outside objects) are shared. Any other collection (a queue, a dictionary, a set, a pool) a component
/// must copy or replace in <c>OnCloned</c>: one that the copy would still share with the original is
/// refused, naming the field, since two clones filling one queue is a fault nobody would see at once.
/// The per-field work is generated for each component class at build time (<see cref="CloneMap"/>).
/// </summary>
static class Cloner
{
    public static SceneObject Clone(SceneObject original, Transform parent, Vector3? position, Quaternion? rotation)
    {
        var rt = original.Runtime;
        var map = new CloneMap();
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
        foreach (var pair in map.Pairs)
            if (pair.Value is Component c) { c.RunCopyReferences(map); c.RunOnCloned(); }
        foreach (var pair in map.Pairs)
        {
            if (pair.Value is not Component c) continue;
            var shared = c.RunSharedWithOriginal((Component)pair.Key);
            if (shared == null) continue;
            rt.Lifecycle.DestroyNow(copy); // not woken yet: nothing of the half-made copy stays behind
            throw new InvalidOperationException(
                $"Cannot clone '{original.Name}': {shared} " +
                "that the copy would share with the original; give the copy its own in OnCloned.");
        }
        if (!rt.IsBuilding(copy.Scene) && copy.ActiveInHierarchy) rt.Lifecycle.Activate(copy);
        return copy;
    }

    static SceneObject CopyTree(SceneObject src, Transform parent, Runtime rt, CloneMap map)
    {
        var dst = new SceneObject(src.Name, parent, rt, parent == null ? false : parent.SceneObject.IsTemplate)
        { Tag = src.Tag, Layer = src.Layer };
        dst.Transform.CopyLocalFrom(src.Transform);
        if (!src.ActiveSelf) dst.SetActiveSilently(false);
        map.Add(src, dst);
        map.Add(src.Transform, dst.Transform);
        foreach (var c in src.components)
        {
            if (!c.IsAlive && !src.IsTemplate) continue;
            var cc = c.ShallowCopy();
            cc.Attach(dst);
            dst.components.Add(cc);
            map.Add(c, cc);
        }
        foreach (var child in src.Transform.children) CopyTree(child.SceneObject, dst.Transform, rt, map);
        return dst;
    }
}
