namespace Engine.Animation;

/// <summary>One humanoid bone and the path of its transform below the animator's object ("Hips/Spine/Chest").</summary>
[Serializable]
public sealed class AvatarBone
{
    public HumanBodyBones Bone;
    public string Path = "";
}

/// <summary>Maps the humanoid bone list onto a skeleton by transform paths; shared by every copy of a character.</summary>
public sealed class Avatar : Object
{
    public List<AvatarBone> Bones = new();

    public bool IsHuman => Bones.Exists(b => b.Bone == HumanBodyBones.Hips);
    public bool IsValid => Bones.Count > 0;

    public string? PathOf(HumanBodyBones bone)
    {
        foreach (var b in Bones)
            if (b.Bone == bone) return b.Path;
        return null;
    }
}
