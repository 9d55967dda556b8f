using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Animation;

namespace ContentBuilder;

/// <summary>One bone of the ragdoll rig: bind pose, capsule, mass and joint frame, as authored in ragdoll-rig.json.</summary>
public sealed class RigBone
{
    public string Name { get; set; } = "";
    public HumanBodyBones Bone { get; set; }
    public string? Parent { get; set; }
    public float[] Offset { get; set; } = [0, 0, 0];
    public float Radius { get; set; }
    public float Length { get; set; }
    /// <summary>Capsule axis in the bone's frame: 0 = x, 1 = y, 2 = z.</summary>
    public int Direction { get; set; } = 1;
    public float Mass { get; set; } = 1;
    public float[] Axis { get; set; } = [1, 0, 0];
    public float[] SecondaryAxis { get; set; } = [0, 1, 0];
    public float Swing { get; set; }
    public float[] Twist { get; set; } = [0, 0];
    /// <summary>Capsule centre in the bone's frame; when absent the capsule runs half its length along <see cref="Along"/>.</summary>
    public float[]? Center { get; set; }
    public float[]? Along { get; set; }

    public Vector3 OffsetVector => ToVector(Offset);
    public Vector3 AxisVector => ToVector(Axis);
    public Vector3 SecondaryAxisVector => ToVector(SecondaryAxis);

    public Vector3 CapsuleCenter =>
        Center is not null ? ToVector(Center) : Along is not null ? ToVector(Along) * (Length * 0.5f) : Vector3.Zero;

    /// <summary>Full capsule height, caps included, the way capsule colliders measure it.</summary>
    public float CapsuleHeight => Length + 2f * Radius;

    static Vector3 ToVector(float[] v) => v.Length == 3 ? new Vector3(v[0], v[1], v[2]) : throw new JsonException("a vector needs three numbers");
}

public sealed class RigDescription
{
    public List<RigBone> Bones { get; set; } = new();

    public static RigDescription Load(string path)
    {
        var options = new JsonSerializerOptions
        {
            PropertyNameCaseInsensitive = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            Converters = { new JsonStringEnumConverter() },
        };
        var rig = JsonSerializer.Deserialize<RigDescription>(File.ReadAllText(path), options)
                  ?? throw new InvalidDataException($"{path}: empty rig description");
        if (rig.Bones.Count == 0 || rig.Bones[0].Parent is not null)
            throw new InvalidDataException($"{path}: the first bone must be the root (no parent)");
        foreach (var bone in rig.Bones)
            if (bone.Parent is not null && !rig.Bones.Exists(b => b.Name == bone.Parent))
                throw new InvalidDataException($"{path}: bone '{bone.Name}' names an unknown parent '{bone.Parent}'");
        return rig;
    }
}
