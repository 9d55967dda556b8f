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
        float t = current.LocalTime(time);
        foreach (var curve in current.Curves)
        {
            var target = Resolve(curve.Path);
            if (target is null) continue;
            if (curve.Rotation.Count > 0)
            {
                var rotation = AnimationClip.SampleRotation(curve.Rotation, t);
                if (blend < 1f && previous is not null && FindCurve(previous, curve.Path) is { Rotation.Count: > 0 } old)
                    rotation = System.Numerics.Quaternion.Slerp(AnimationClip.SampleRotation(old.Rotation, previous.LocalTime(previousTime)), rotation, blend);
                target.LocalRotation = rotation;
            }
            if (curve.Position.Count > 0) target.LocalPosition = AnimationClip.SamplePosition(curve.Position, t);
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
