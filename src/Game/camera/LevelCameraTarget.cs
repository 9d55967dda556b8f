using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// Marks the level's play area on z = 0 (its first two children are the bottom-left and top-right corners)
/// and, if asked, closes the screen's left, top and right edges with invisible walls one frame after start.
/// </summary>
/// <remarks>
/// By default each wall stands upright with its inner face on the screen edge where it meets z = 0, placed once.
/// A body a little off the play plane, or resting against a wall, then shows half outside the view, and the top
/// wall lies behind the HUD's top bar. The framing settings below mend that for levels that switch them on.
/// </remarks>
public partial class LevelCameraTarget : Behaviour
{
    public bool targetRect = true;
    public float width;
    public float bottom;
    public float top;
    public bool collider;
    /// <summary>World units by which each wall's inner face moves inward from its screen edge, on z = 0.</summary>
    public float wallMargin;
    /// <summary>Walls lie on the planes from the camera through the screen edges, so they hold bodies in view at any depth.</summary>
    public bool wallsOnViewEdges;
    /// <summary>The top wall closes the bottom edge of the HUD's top bar instead of the screen's top edge.</summary>
    public bool topWallBelowTopBar;
    /// <summary>Walls move with the camera's framing, the screen size and the top bar instead of staying where they were built.</summary>
    public bool wallsFollowView;
    /// <summary>When above 0, two more walls face the play plane this many world units in front of it and behind it,
    /// so loose parts cannot roll toward the camera or away into the distance, out of the view.</summary>
    public float depthWalls;
    ManualCoroutine? coStart;

    protected override void Start() => coStart = new ManualCoroutine(CoStart(), true);

    protected override void Update()
    {
        HookShakeLimit();
        if (coStart == null) return;
        if (!coStart.MoveNext() && wallsFollowView && walls.Count == 3) FollowView();
    }

    IEnumerator CoStart()
    {
        yield return null;
        if (!collider) yield break;
        float w = Screen.Width;
        float h = Screen.Height;
        Set(new Vector3(0f, h * 0.5f, 0f), new Vector3(-0.5f, 0f, 0f), 0);
        Set(new Vector3(w * 0.5f, h, 0f), new Vector3(0f, 0.5f, 0f), 1);
        Set(new Vector3(w, h * 0.5f, 0f), new Vector3(0.5f, 0f, 0f), 2);
        viewKey = ViewKey();
        if (depthWalls > 0f)
        {
            SetDepthWall(-1f);
            SetDepthWall(1f);
        }
    }

    void Set(Vector3 screenPos, Vector3 offset, int index) =>
        walls.Add(AddWall(new Vector3(1f, 100f, 100f), wall => Place(wall, screenPos, offset, index)));

    /// <summary>A wall parallel to the play plane, its face at z = side × <see cref="depthWalls"/>.</summary>
    void SetDepthWall(float side) =>
        AddWall(new Vector3(100f, 100f, 1f), wall => wall.Transform.Position = new Vector3(0f, 0f, side * (depthWalls + 0.5f)));

    /// <summary>A box on the wall layer under this object: placed first, then given its collider and its size.</summary>
    GameObject AddWall(Vector3 size, Action<GameObject> place)
    {
        var wall = new GameObject("Wall") { Layer = LayerMask.NameToLayer("Wall") };
        wall.Transform.SetParent(Transform, true);
        place(wall);
        wall.AddComponent<BoxCollider>();
        wall.Transform.LocalScale = size;
        return wall;
    }

    /// <summary>Authoring: keeps the two corner children on the rectangle.</summary>
    protected override void OnValidate()
    {
        if (!Enabled || !targetRect || Transform.ChildCount < 2) return;
        Transform.GetChild(0).LocalPosition = new Vector3(-width * 0.5f, bottom, 0f);
        Transform.GetChild(1).LocalPosition = new Vector3(width * 0.5f, top, 0f);
    }
}
