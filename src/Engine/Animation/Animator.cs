using System.Numerics;
using Engine.Core;

namespace Engine.Animation;

public enum AnimatorCullingMode { AlwaysAnimate, CullUpdateTransforms, CullCompletely }

/// <summary>
/// Plays keyframed clips on the transforms below its object every frame, after the game's Update.
/// Clips are looked up by name among <see cref="Clips"/>; a humanoid avatar maps bones to transforms.
/// </summary>
[ExecutionOrder(10000)]
public sealed class Animator : Behaviour
{
    public Avatar? Avatar;
    public AnimatorCullingMode CullingMode = AnimatorCullingMode.AlwaysAnimate;
    public List<AnimationClip> Clips = new();
    /// <summary>Name of the clip that plays from the start.</summary>
    public string DefaultClip = "";
    public float Speed = 1f;
    /// <summary>Seconds over which a newly played clip blends in.</summary>
    public float CrossFade = 0.25f;

    AnimationClip? current;
    AnimationClip? previous;
    float time;
    float previousTime;
    float blend = 1f;
    Dictionary<string, Transform?> pathCache = new();

    public bool IsHuman => Avatar is not null && Avatar.IsHuman;
    public AnimationClip? CurrentClip => current;
    public float PlaybackTime => time;

    protected override void Awake()
    {
        pathCache = new Dictionary<string, Transform?>();
        StartDefaultClip();
    }

    // Clips may be given after the component was added (code that builds a character), so the default clip
    // also starts on the first frame that finds none playing.
    bool defaultMissing;

    bool StartDefaultClip()
    {
        if (current is not null) return true;
        if (defaultMissing) return false;
        if (DefaultClip.Length > 0) return Play(DefaultClip, 0f) || !(defaultMissing = true);
        return Clips.Count > 0 && Play(Clips[0].Name, 0f);
    }

    /// <summary>The transform of a humanoid bone, or null when the avatar lacks it.</summary>
    public Transform? GetBoneTransform(HumanBodyBones bone)
    {
        var path = Avatar?.PathOf(bone);
        return path is null ? null : Resolve(path);
    }

    public bool Play(string clipName, float fadeSeconds = -1f)
    {
        var clip = Clips.Find(c => c.Name == clipName);
        if (clip is null)
        {
            Debug.LogWarning($"[Animator.Play] no clip named '{clipName}' on '{Name}'");
            return false;
        }
        if (ReferenceEquals(clip, current)) return true;
        previous = current;
        previousTime = time;
        current = clip;
        time = 0f;
        float fade = fadeSeconds < 0f ? CrossFade : fadeSeconds;
        blend = previous is null || fade <= 0f ? 1f : 0f;
        fadeRate = fade > 0f ? 1f / fade : float.PositiveInfinity;
        return true;
    }

    float fadeRate = float.PositiveInfinity;

    protected override void Update()
    {
        if (!StartDefaultClip()) return;
        float dt = Time.DeltaTime * Speed;
        time += dt;
        previousTime += dt;
        if (blend < 1f) blend = MathF.Min(1f, blend + Time.DeltaTime * fadeRate);
        Evaluate();
    }

    /// <summary>Applies the current pose now (tools and tests use it to pose without a frame).</summary>
    public void Evaluate()
    {
        if (current is null) return;
        Bind();
        var curves = current.Curves;
        float t = current.LocalTime(time);
        bool blending = blend < 1f && previous is not null;
        float oldTime = blending ? previous!.LocalTime(previousTime) : 0f;
        for (int i = 0; i < curves.Count; i++)
        {
            var curve = curves[i];
            var target = boundTargets[i];
            // A bone not found yet (or destroyed since) is looked for again each frame: code may add it later.
            if (target == null) boundTargets[i] = target = Resolve(curve.Path);
            if (target is null) continue;
            bool rotates = curve.Rotation.Count > 0, moves = curve.Position.Count > 0;
            var rotation = Quaternion.Identity;
            if (rotates)
            {
                rotation = AnimationClip.SampleRotation(curve.Rotation, t);
                if (blending && boundPreviousCurves[i] is { Rotation.Count: > 0 } old)
                    rotation = Quaternion.Slerp(AnimationClip.SampleRotation(old.Rotation, oldTime), rotation, blend);
            }
            // One write per bone: each write marks the bone's whole subtree as moved.
            if (rotates && moves) target.SetLocalPositionAndRotation(AnimationClip.SamplePosition(curve.Position, t), rotation);
            else if (rotates) target.LocalRotation = rotation;
            else if (moves) target.LocalPosition = AnimationClip.SamplePosition(curve.Position, t);
        }
    }

    // The playing clips' curves matched to their bones once per clip change, rather than a path look-up per
    // curve per frame: the targets by curve, and for a cross-fade the previous clip's curve of the same path.
    AnimationClip? boundClip, boundPrevious;
    int boundCount = -1;
    Transform?[] boundTargets = [];
    BoneCurve?[] boundPreviousCurves = [];

    void Bind()
    {
        var curves = current!.Curves;
        if (ReferenceEquals(boundClip, current) && ReferenceEquals(boundPrevious, previous) && boundCount == curves.Count) return;
        boundClip = current;
        boundPrevious = previous;
        boundCount = curves.Count;
        if (boundTargets.Length < curves.Count)
        {
            boundTargets = new Transform?[curves.Count];
            boundPreviousCurves = new BoneCurve?[curves.Count];
        }
        for (int i = 0; i < curves.Count; i++)
        {
            boundTargets[i] = Resolve(curves[i].Path);
            boundPreviousCurves[i] = previous is null ? null : FindCurve(previous, curves[i].Path);
        }
    }

    static BoneCurve? FindCurve(AnimationClip clip, string path) => clip.Curves.Find(c => c.Path == path);

    Transform? Resolve(string path)
    {
        if (pathCache.TryGetValue(path, out var cached) && cached != null) return cached;
        var found = path.Length == 0 ? Transform : Transform.Find(path);
        pathCache[path] = found;
        return found;
    }
}
