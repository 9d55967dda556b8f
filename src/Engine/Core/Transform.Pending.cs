using System.Numerics;

namespace Engine.Core;

/// <summary>
/// A local pose worked out for a transform by someone who does not want to touch the transform yet: the physics
/// step leaves each body's pose here, and the transform takes it when it is first read or written. Writing a
/// thousand transforms after every step, most of which nobody reads before the next one, was the larger part of
/// the physics layer's own cost.
/// </summary>
internal abstract class PendingLocalPose
{
    public Vector3 PendingPosition;
    public Quaternion PendingRotation = Quaternion.Identity;
    public bool HasPendingPose;

    /// <summary>
    /// The transform's version, kept here by the transform while this is its source, so that a check for code moves
    /// of many transforms reads the sources alone.
    /// </summary>
    public int TransformVersion;
    /// <summary>This is a transform's source: <see cref="TransformVersion"/> is kept current.</summary>
    public bool KeepsTransformVersion;

    /// <summary>The pose landed: the transform's version went from <paramref name="before"/> to <paramref name="after"/>.</summary>
    public abstract void PoseLanded(int before, int after);

    /// <summary>
    /// The transform's version moved (a code move of it or of one above it, a pose landing, this becoming its
    /// source), after <see cref="TransformVersion"/> and any landing are accounted for: an owner that looks for code
    /// moves notes the ones that are. May be called on the physics step's worker threads, for the transforms a
    /// worker settles.
    /// </summary>
    public abstract void VersionChanged();
}

/// <summary>
/// A scene's count of pose epochs: an owner of pending poses bumps it before it leaves new ones, so that each
/// transform under a source looks for them on its first read after.
/// </summary>
internal sealed class PoseClock
{
    public int Epoch;
}

/// <summary>
/// Pending poses. Each scene counts its pose epochs: an owner of pending poses bumps the count before it leaves
/// new ones (<see cref="PoseClock"/>), and a transform looks up the tree only on its first read in
/// an epoch, so a read costs one comparison otherwise. A pending pose is a local pose, worked out against the
/// parent as it stood when it was left: a parent moved by code before its children's poses land carries them as
/// they were left, as it would have carried them written.
/// </summary>
public partial class Transform
{
    /// <summary>The pending pose this transform takes (a physics body's), if any.</summary>
    PendingLocalPose? pendingSource;
    /// <summary>
    /// The scene's pose clock while this transform or one above it takes pending poses, else null: only then can a
    /// read find one, so the rest of the scene (its interface, its level) reads without looking. Kept by every change
    /// of a parent or of a source.
    /// </summary>
    PoseClock? poseClock;
    /// <summary>The pose epoch in which this transform last looked for pending poses here and above.</summary>
    int settledEpoch;
    /// <summary>The pose epoch in which this transform's world placement last moved through a pending pose (its own or one above).</summary>
    int poseMovedEpoch;

    /// <summary>
    /// Hands this transform a source of pending poses (null: none). A pose still pending from the previous source
    /// lands first, so nothing it left is lost.
    /// </summary>
    internal void SetPendingSource(PendingLocalPose? source)
    {
        if (ReferenceEquals(source, pendingSource)) return;
        LandPendingNow();
        if (pendingSource is not null) pendingSource.KeepsTransformVersion = false;
        pendingSource = source;
        if (source is not null)
        {
            source.KeepsTransformVersion = true;
            source.TransformVersion = version;
            source.VersionChanged();
        }
        RefreshUnderPoseSource();
    }

    /// <summary>Works out <see cref="poseClock"/> again here and, where it changes, below.</summary>
    void RefreshUnderPoseSource()
    {
        // Sources are live bodies, and a transform cannot leave its scene: the clock above is this scene's.
        var clock = pendingSource is not null ? GameObjectOrNull?.Runtime?.PoseClock : parent?.poseClock;
        if (ReferenceEquals(clock, poseClock)) return;
        // Before it stops looking, the transform takes what the poses above it left (their landings mark no child).
        if (clock is null) Settle();
        poseClock = clock;
        foreach (var child in children) child.RefreshUnderPoseSource();
    }

    internal PendingLocalPose? PendingSource => pendingSource;

    /// <summary>The version as it stands, without landing a pending pose: the physics layer's moved-transform check.</summary>
    internal int StoredVersion => version;

    /// <summary>
    /// Lands this transform's own pending pose now, outside an epoch's first read (its source is going away): the
    /// children are marked as for any code move, since some may have looked up in this epoch already.
    /// </summary>
    internal void LandPendingNow()
    {
        if (pendingSource is not { } source) return;
        int before = version;
        if (!TakePendingPose(source)) return;
        MarkDirty();
        source.PoseLanded(before, version);
    }

    /// <summary>Copies the source's pending pose into the local fields, if it has one; the caller marks what moved.</summary>
    bool TakePendingPose(PendingLocalPose source)
    {
        if (!source.HasPendingPose) return false;
        source.HasPendingPose = false;
        localPosition = source.PendingPosition;
        localRotation = source.PendingRotation;
        return true;
    }

    /// <summary>Makes this transform's local and cached world values current with every pose pending here and above.</summary>
    void Settle()
    {
        var clock = poseClock;
        if (clock is null) return;
        int epoch = clock.Epoch;
        if (settledEpoch != epoch) SettleIn(epoch);
    }

    void SettleIn(int epoch)
    {
        int lastSettled = settledEpoch;
        settledEpoch = epoch;
        bool moved = false;
        if (parent is not null)
        {
            parent.Settle();
            // A parent can only have moved through a pose after this transform last looked: in that epoch the
            // parent had settled before this transform did, and settles once per epoch.
            moved = parent.poseMovedEpoch > lastSettled;
        }
        int before = version;
        var source = pendingSource;
        bool landing = source is not null && TakePendingPose(source);
        moved |= landing;
        if (!moved) return;
        // The children are not walked: each finds this epoch mark when it settles.
        version++;
        if (source is not null) source.TransformVersion = version;
        worldDirty = true;
        poseMovedEpoch = epoch;
        if (landing) source!.PoseLanded(before, version);
        source?.VersionChanged();
    }
}
