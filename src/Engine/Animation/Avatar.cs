namespace Engine.Animation;

/// <summary>One humanoid bone and the path of its transform below the animator's object ("Hips/Spine/Chest").</summary>
[Serializable]
public sealed class AvatarBone
{
    public HumanBodyBones bone;
    public string path = "";
}

/// <summary>Maps the humanoid bone list onto a skeleton by transform paths; shared by every copy of a character.</summary>
public sealed class Avatar : Object
{
    public List<AvatarBone> bones = new();

    public bool IsHuman => bones.Exists(b => b.bone == HumanBodyBones.Hips);
    public bool IsValid => bones.Count > 0;

    public string? PathOf(HumanBodyBones bone)
    {
        foreach (var b in bones)
            if (b.bone == bone) return b.path;
        return null;
    }
}
