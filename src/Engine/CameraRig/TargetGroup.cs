using System.Numerics;
using Engine.Core;

namespace Engine.CameraRig;

/// <summary>One transform a virtual camera keeps in frame, with its weight and the radius of its sphere.</summary>
public sealed record TargetGroupMember(Transform Target, float Weight, float Radius);

/// <summary>The set of transforms a virtual camera frames; members are added at run time.</summary>
public sealed class TargetGroup : Behaviour
{
    readonly List<TargetGroupMember> members = new();

    public IReadOnlyList<TargetGroupMember> Members => members;
    public bool IsEmpty
    {
        get
        {
            foreach (var m in members) if (IsLive(m)) return false;
            return true;
        }
    }

    public void AddMember(Transform target, float weight, float radius)
    {
        ArgumentNullException.ThrowIfNull(target);
        members.Add(new TargetGroupMember(target, weight, radius));
    }

    public void RemoveMember(Transform target) => members.RemoveAll(m => ReferenceEquals(m.Target, target));

    /// <summary>Members whose transform still exists and whose weight counts.</summary>
    public IEnumerable<TargetGroupMember> LiveMembers()
    {
        foreach (var m in members)
            if (IsLive(m)) yield return m;
    }

    internal static bool IsLive(TargetGroupMember m) => m.Target != null && m.Weight > 0f;

    /// <summary>The weighted centre of the live members, or null when there are none.</summary>
    public Vector3? WeightedCenter()
    {
        var sum = Vector3.Zero;
        float weight = 0f;
        foreach (var m in members)
        {
            if (!IsLive(m)) continue;
            sum += m.Target.Position * m.Weight;
            weight += m.Weight;
        }
        return weight > 0f ? sum / weight : null;
    }
}
