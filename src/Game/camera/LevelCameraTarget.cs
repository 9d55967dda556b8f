using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// Marks the level's play area on z = 0 (its first two children are the bottom-left and top-right corners)
/// and, if asked, closes the screen's left, top and right edges with invisible walls one frame after start.
/// </summary>
public class LevelCameraTarget : Behaviour
{
    public bool targetRect = true;
    public float width;
    public float bottom;
    public float top;
    public bool collider;
    ManualCoroutine? coStart;

    protected override void Start() => coStart = new ManualCoroutine(CoStart(), true);

    protected override void Update() => coStart?.MoveNext();

    IEnumerator CoStart()
    {
        yield return null;
        if (!collider) yield break;
        float w = Screen.Width;
        float h = Screen.Height;
        Set(new Vector3(0f, h * 0.5f, 0f), new Vector3(-0.5f, 0f, 0f), 0);
        Set(new Vector3(w * 0.5f, h, 0f), new Vector3(0f, 0.5f, 0f), 1);
        Set(new Vector3(w, h * 0.5f, 0f), new Vector3(0.5f, 0f, 0f), 2);
    }

    void Set(Vector3 screenPos, Vector3 offset, int index)
    {
        var wall = new GameObject("Wall") { Layer = LayerMask.NameToLayer("Wall") };
        wall.Transform.SetParent(Transform, true);
        var ray = Data.level!.camera.mainCamera!.ScreenPointToRay(screenPos);
        var p = RaycastUtil.Plane(ray.Origin, ray.Direction, Vector3.Zero, Vector3.UnitZ);
        wall.Transform.Position = p + offset;
        wall.AddComponent<BoxCollider>();
        wall.Transform.LocalScale = new Vector3(1f, 100f, 100f);
        wall.Transform.SetLRotZ(index * 90f);
    }

    /// <summary>Authoring: keeps the two corner children on the rectangle.</summary>
    protected override void OnValidate()
    {
        if (!Enabled || !targetRect || Transform.ChildCount < 2) return;
        Transform.GetChild(0).LocalPosition = new Vector3(-width * 0.5f, bottom, 0f);
        Transform.GetChild(1).LocalPosition = new Vector3(width * 0.5f, top, 0f);
    }
}
