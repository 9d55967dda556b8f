using System.Numerics;

namespace Engine.Core;

public partial class Transform
{
    /// <summary>
    /// Moves this object under a new parent (null: a scene root). With worldPositionStays the world placement is
    /// kept; otherwise the local values are kept. Objects may not move between a scene and a detached tree.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parent)) return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"cannot parent '{Name}' under its own descendant '{newParent.Name}'");
        var go = GameObject;
        var newRuntime = newParent?.GameObject.Runtime ?? go.Runtime;
        if (newParent is not null && !ReferenceEquals(newParent.GameObject.Runtime, go.Runtime))
            throw new InvalidOperationException($"cannot parent '{Name}' across scenes; instantiate it instead");

        Vector3 position = Position;
        Quaternion rotation = Rotation;
        Vector3 scale = LossyScale;
        bool wasLive = go.IsLive;

        if (parent is not null) parent.children.Remove(this);
        else go.Runtime?.RemoveRoot(go);
        parent = newParent;
        if (parent is not null) parent.children.Add(this);
        else newRuntime?.AddRoot(go);
        go.Runtime?.HierarchyChanged();
        RefreshUnderPoseSource();

        if (worldPositionStays)
        {
            localPosition = parent is null ? position : parent.InverseTransformPoint(position);
            localRotation = parent is null ? rotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
            var parentScale = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(SafeDivide(scale.X, parentScale.X), SafeDivide(scale.Y, parentScale.Y), SafeDivide(scale.Z, parentScale.Z));
        }
        MarkDirty();

        bool isLive = go.IsLive;
        if (wasLive != isLive && go.Runtime is not null)
        {
            if (isLive) go.Runtime.Lifecycle.OnSubtreeBecameLive(go);
            else go.Runtime.Lifecycle.OnSubtreeBecameDead(go);
        }
    }

    static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>Links a cloned, detached tree under a parent without any lifecycle work (the caller does that).</summary>
    internal void AttachDetachedChild(Transform newParent)
    {
        parent = newParent;
        newParent.children.Add(this);
        newParent.GameObject.Runtime?.HierarchyChanged();
        RefreshUnderPoseSource();
        MarkDirty();
    }

    internal void RemoveChildInternal(Transform child)
    {
        children.Remove(child);
        child.parent = null;
        child.RefreshUnderPoseSource();
        GameObject.Runtime?.HierarchyChanged();
    }

    /// <summary>Detaches every child link without lifecycle work; for the template reader when it abandons a build.</summary>
    internal void AddChildDetached(Transform child)
    {
        if (child.parent is not null) child.parent.children.Remove(child);
        child.parent = this;
        children.Add(child);
        GameObject.Runtime?.HierarchyChanged();
        child.RefreshUnderPoseSource();
        child.MarkDirty();
    }

    /// <summary>Takes over another transform's local placement, its slot under the parent and its children.</summary>
    internal void TakePlaceOf(Transform old)
    {
        old.Settle();
        localPosition = old.localPosition;
        localRotation = old.localRotation;
        localScale = old.localScale;
        parent = old.parent;
        if (parent is not null) parent.children[parent.children.IndexOf(old)] = this;
        foreach (var child in old.children)
        {
            child.parent = this;
            children.Add(child);
        }
        old.children.Clear();
        old.parent = null;
        GameObject.Runtime?.HierarchyChanged();
        RefreshUnderPoseSource();
        foreach (var child in children) child.RefreshUnderPoseSource();
        MarkDirty();
    }
}
