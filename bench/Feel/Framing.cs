using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Feel.Bench;

/// <summary>
/// Whether every body part shows on the screen below the HUD's top bar. The top bar is the full screen width
/// down to the lowest edge of the HUD's top elements (level caption, retry and settings buttons). A part is
/// its colliders' world box, all eight corners projected through the main camera. FEEL_FRAME=1 prints, for each
/// frame that fails, the first corner found outside, the part's speed and the camera's shake off its framed pose.
/// </summary>
static class Framing
{
    static readonly bool Trace = Environment.GetEnvironmentVariable("FEEL_FRAME") == "1";

    public static bool HoldsEveryPart(FeelSession s)
    {
        var camera = FeelSession.Camera;
        var screen = s.Host.ScreenSize;
        float top = TopBarBottom(s);
        Span<Vector3> corners = stackalloc Vector3[8];
        foreach (var ragdoll in s.Ragdolls)
            foreach (var part in ragdoll.joints)
            {
                if (part == null || part.collider == null) continue;
                part.collider.Bounds.GetCorners(corners);
                foreach (var c in corners)
                {
                    var p = camera.WorldToScreenPoint(c);
                    if (p.Z <= 0f || p.X < 0f || p.X > screen.X || p.Y < 0f || p.Y > top)
                    {
                        if (Trace) Console.WriteLine($"outside: {part.bone} corner {c} at {p} (screen {screen}, top bar {top}), speed {part.rigidbody?.Velocity.Length() ?? 0f:0.0} m/s, shake {camera.Transform.Position - (s.Level.camera.virtualCamera?.PosePosition ?? camera.Transform.Position)}");
                        return false;
                    }
                }
            }
        return true;
    }

    static float TopBarBottom(FeelSession s)
    {
        var ui = s.Level.ui;
        var elements = new Component?[] { ui.levelNumber, ui.retryButton, ui.settingButton };
        float bottom = s.Host.ScreenSize.Y;
        foreach (var e in elements)
        {
            if (e == null) continue;
            var corners = RectTransform.Of(e.GameObject).GetWorldCorners();
            bottom = MathF.Min(bottom, corners.Min(c => c.Y));
        }
        return bottom;
    }
}

static class FramingFigures
{
    /// <summary>Per level: the time from the level's start until the view holds every body part.</summary>
    public static void LevelStart(Report report)
    {
        foreach (int level in LoadFigures.ShippedLevels())
        {
            using var s = new FeelSession(level);
            float? at = null;
            for (int i = 0; i <= FeelSession.Frames(5f) && at == null; i++)
            {
                if (Framing.HoldsEveryPart(s)) at = i * FeelSession.Frame;
                else s.Step();
            }
            report.Figure("framing.time_to_hold_all_after_start", level, at ?? float.PositiveInfinity, "s", Goal.AtMost, 0.5f, "every part in view, below the top bar");
        }
    }

    /// <summary>Level 1: the head swung back and forth over the level and up high, as a player slams it.</summary>
    public static void Swing(Report report)
    {
        const int level = 1;
        using var s = new FeelSession(level);
        s.StepSeconds(Scripts.SettleSeconds);
        var head = s.Part(Engine.Animation.HumanBodyBones.Head);
        if (!Scripts.Grab(s, head)) throw new InvalidOperationException("pressing on the head did not grab it");
        int frames = 0, outside = 0;
        void Count(Vector3 _) { frames++; if (!Framing.HoldsEveryPart(s)) outside++; }
        var from = head.Transform.Position with { Z = 0f };
        var path = new[] { new Vector3(-2.5f, 3.5f, 0f), new Vector3(3f, 1.5f, 0f), new Vector3(-3f, 1.2f, 0f), new Vector3(0f, 5f, 0f), new Vector3(2.5f, 4f, 0f), new Vector3(-1f, 0.8f, 0f) };
        foreach (var to in path) from = Scripts.Carry(s, from, to, 0.6f, Count);
        s.Release();
        for (int i = 0; i < FeelSession.Frames(2f); i++) { s.Step(); Count(default); }
        report.Figure("framing.outside_fraction.swing", level, outside / (float)frames, "", Goal.AtMost, 0f, "frames with a part outside the view or behind the top bar");
    }

    /// <summary>
    /// Per level: the head dragged by the pointer far past the left edge, over the top bar, past the right edge and
    /// below the bottom, then let go mid-swing; the pointer leaves the screen as a player's finger does.
    /// </summary>
    public static void Edges(Report report)
    {
        var path = new[] { new Vector2(-400f, 900f), new Vector2(200f, 1900f), new Vector2(1500f, 1800f), new Vector2(1500f, -200f), new Vector2(-300f, 1500f) };
        foreach (int level in LoadFigures.ShippedLevels())
        {
            using var s = new FeelSession(level);
            s.StepSeconds(Scripts.SettleSeconds);
            var head = s.Part(Engine.Animation.HumanBodyBones.Head);
            if (!Scripts.Grab(s, head)) throw new InvalidOperationException($"level {level}: pressing on the head did not grab it");
            int frames = 0, outside = 0;
            void Count() { frames++; if (!Framing.HoldsEveryPart(s)) outside++; }
            var from = FeelSession.ScreenOf(head.Transform.Position);
            foreach (var to in path)
            {
                int legFrames = FeelSession.Frames(1f);
                for (int i = 1; i <= legFrames; i++)
                {
                    s.Host.MovePointer(Vector2.Lerp(from, to, i / (float)legFrames));
                    s.Step();
                    Count();
                }
                for (int i = 0; i < FeelSession.Frames(0.5f); i++) { s.Step(); Count(); }
                from = to;
            }
            s.Release();
            for (int i = 0; i < FeelSession.Frames(2f); i++) { s.Step(); Count(); }
            report.Figure("framing.outside_fraction.edges", level, outside / (float)frames, "", Goal.AtMost, 0f, "the head dragged past every screen edge and let go");
        }
    }
}
