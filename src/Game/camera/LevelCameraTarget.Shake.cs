using System.Numerics;
using Engine.CameraRig;
using Engine.Rendering;

/// <summary>Keeping the camera's shake from carrying body parts out of the view.</summary>
/// <remarks>
/// The walls stand on the framed, unshaken view, so a part pressed against one sits on the screen edge; any shake
/// toward that side would show it cut off. The shake is scaled down, keeping its direction, just enough that
/// no part inside the framed view leaves it (nor goes behind the top bar when the top wall closes the bar).
/// </remarks>
public partial class LevelCameraTarget
{
    /// <summary>The camera's shake never pushes a body part that the framed view holds outside it.</summary>
    public bool shakeKeepsPartsInView;
    ImpulseListener? limitedListener;
    ShakeLimit? shakeLimit;
    readonly (Vector3 normal, float offset)[] frustum = new (Vector3, float)[4];

    /// <summary>Hooks the limit into the main camera's shake once both exist.</summary>
    void HookShakeLimit()
    {
        if (!shakeKeepsPartsInView || limitedListener != null) return;
        if (Data.level?.camera.mainCamera?.GetComponent<ImpulseListener>() is not { } listener) return;
        shakeLimit ??= KeepPartsInView;
        listener.Limit = shakeLimit;
        limitedListener = listener;
    }

    protected override void OnDestroy()
    {
        if (limitedListener != null && limitedListener.Limit == shakeLimit) limitedListener.Limit = null;
        limitedListener = null;
    }

    Vector3 KeepPartsInView(Vector3 shake, Vector3 framedPosition, Quaternion framedRotation)
    {
        var camera = Data.level?.camera.mainCamera;
        var ragdolls = Data.level?.player?.ragdolls;
        if (camera == null || ragdolls == null || camera.PixelHeight <= 0) return shake;
        var toCamera = Quaternion.Inverse(framedRotation);
        var s = Vector3.Transform(shake, toCamera);
        float h = camera.PixelHeight;
        float topFraction = 2f * (topWallBelowTopBar ? PlayArea.TopBarBottom(h) : h) / h - 1f;
        SetFrustum(camera, topFraction);
        float scale = 1f;
        Span<Vector3> corners = stackalloc Vector3[8];
        foreach (var ragdoll in ragdolls)
        {
            if (ragdoll == null) continue;
            foreach (var part in ragdoll.joints)
            {
                if (part == null || part.collider == null) continue;
                part.collider.Bounds.GetCorners(corners);
                foreach (var c in corners)
                {
                    var p = Vector3.Transform(c - framedPosition, toCamera);
                    foreach (var (normal, offset) in frustum)
                    {
                        // Moving the camera by k·s moves the point by −k·s in its space: the room left shrinks by k·(n·s).
                        float room = offset + Vector3.Dot(normal, p);
                        float closing = Vector3.Dot(normal, s);
                        // A tenth of a millimetre short of the edge, so rounding never shows the part cut off.
                        if (closing > 0f && room > 0f) scale = MathF.Min(scale, MathF.Max(0f, room - 1e-4f) / closing);
                    }
                }
            }
        }
        return shake * scale;
    }

    /// <summary>
    /// Sets the view's left, right, bottom and top sides in camera space, as (n, c) with n·p + c ≥ 0 inside; the top
    /// side lies at <paramref name="topFraction"/> of the half height (1 for the screen's top edge).
    /// </summary>
    void SetFrustum(Camera camera, float topFraction)
    {
        float aspect = camera.Aspect;
        if (camera.Orthographic)
        {
            float hh = camera.OrthographicSize, hw = hh * aspect;
            frustum[0] = (Vector3.UnitX, hw);
            frustum[1] = (-Vector3.UnitX, hw);
            frustum[2] = (Vector3.UnitY, hh);
            frustum[3] = (-Vector3.UnitY, hh * topFraction);
            return;
        }
        float tanY = MathF.Tan(camera.FieldOfView * MathF.PI / 360f), tanX = tanY * aspect;
        frustum[0] = (new Vector3(1f, 0f, tanX), 0f);
        frustum[1] = (new Vector3(-1f, 0f, tanX), 0f);
        frustum[2] = (new Vector3(0f, 1f, tanY), 0f);
        frustum[3] = (new Vector3(0f, -1f, tanY * topFraction), 0f);
    }
}
