using Engine.Core;

namespace Engine.Animation;

public enum AnimatorCullingMode { AlwaysAnimate, CullUpdateTransforms, CullCompletely }

/// <summary>
/// Plays keyframed clips on the transforms below its object every frame, after the game's Update.
/// Clips are looked up by name among <see cref="clips"/>; a humanoid avatar maps bones to transforms.
/// </summary>
[ExecutionOrder(10000)]
public sealed class Animator : Behaviour
{
    public Avatar? avatar;
    public AnimatorCullingMode cullingMode = AnimatorCullingMode.AlwaysAnimate;
    public List<AnimationClip> clips = new();
    /// <summary>Name of the clip that plays from the start.</summary>
    public string defaultClip = "";
    public float speed = 1f;
    /// <summary>Seconds over which a newly played clip blends in.</summary>
    public float crossFade = 0.25f;

    AnimationClip? current;
    AnimationClip? previous;
    float time;
    float previousTime;
    float blend = 1f;
    Dictionary<string, Transform?> pathCache = new();

    public bool IsHuman => avatar is not null && avatar.IsHuman;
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
        if (defaultClip.Length > 0) return Play(defaultClip, 0f) || !(defaultMissing = true);
        return clips.Count > 0 && Play(clips[0].name, 0f);
    }

    /// <summary>The transform of a humanoid bone, or null when the avatar lacks it.</summary>
    public Transform? GetBoneTransform(HumanBodyBones bone)
    {
        var path = avatar?.PathOf(bone);
        return path is null ? null : Resolve(path);
    }

    public bool Play(string clipName, float fadeSeconds = -1f)
    {
        var clip = clips.Find(c => c.name == clipName);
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
        float fade = fadeSeconds < 0f ? crossFade : fadeSeconds;
        blend = previous is null || fade <= 0f ? 1f : 0f;
        fadeRate = fade > 0f ? 1f / fade : float.PositiveInfinity;
        return true;
    }

    float fadeRate = float.PositiveInfinity;

    protected override void Update()
    {
        if (!StartDefaultClip()) return;
        float dt = Time.DeltaTime * speed;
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
        foreach (var curve in current.curves)
        {
            var target = Resolve(curve.path);
            if (target is null) continue;
            if (curve.rotation.Count > 0)
            {
                var rotation = AnimationClip.SampleRotation(curve.rotation, t);
                if (blend < 1f && previous is not null && FindCurve(previous, curve.path) is { rotation.Count: > 0 } old)
                    rotation = System.Numerics.Quaternion.Slerp(AnimationClip.SampleRotation(old.rotation, previous.LocalTime(previousTime)), rotation, blend);
                target.LocalRotation = rotation;
            }
            if (curve.position.Count > 0) target.LocalPosition = AnimationClip.SamplePosition(curve.position, t);
        }
    }

    static BoneCurve? FindCurve(AnimationClip clip, string path) => clip.curves.Find(c => c.path == path);

    Transform? Resolve(string path)
    {
        if (pathCache.TryGetValue(path, out var cached) && cached != null) return cached;
        var found = path.Length == 0 ? Transform : Transform.Find(path);
        pathCache[path] = found;
        return found;
    }
}
