using Engine.Core;
using Engine.Device;

/// <summary>Keyboard shortcuts of development builds: retry, clear, fail, next and previous level, the tuning overlay.</summary>
public class DebugManager : Behaviour
{
    /// <summary>Shows or hides the tuning overlay (joints, contacts, the hand's goal and force, the held part's readout).</summary>
    public const KeyCode TuningOverlayKey = KeyCode.T;

    TuningOverlay? overlay;

    /// <summary>The tuning overlay while it is shown; never made outside development builds.</summary>
    public TuningOverlay? Overlay => overlay != null && overlay.Enabled ? overlay : null;

    public void Initialize() { }
    public void StartLevel() { }

    public void UpdateEvent()
    {
        if (!Application.IsDevelopmentBuild) return;
        var level = Data.level;
        if (level == null) return;
        if (Input.GetKeyDown(KeyCode.R)) level.retryLevel = true;
        if (Input.GetKeyDown(KeyCode.UpArrow)) level.clearLevel = true;
        if (Input.GetKeyDown(KeyCode.DownArrow)) level.failLevel = true;
        if (Input.GetKeyDown(KeyCode.F) || Input.GetKeyDown(KeyCode.RightArrow))
        {
            Data.user.level += 1;
            Data.user.Save();
            level.retryLevel = true;
        }
        if (Input.GetKeyDown(KeyCode.D) || Input.GetKeyDown(KeyCode.LeftArrow))
        {
            Data.user.level = Math.Max(Data.user.level - 1, 1);
            Data.user.Save();
            level.retryLevel = true;
        }
        if (Input.GetKeyDown(TuningOverlayKey)) ToggleOverlay();
        _ = Input.GetKeyDown(KeyCode.G);
        _ = Input.GetKeyDown(KeyCode.V);
    }

    void ToggleOverlay()
    {
        if (overlay == null)
        {
            var go = new GameObject("TuningOverlay");
            go.Transform.SetParent(Transform, false);
            overlay = go.AddComponent<TuningOverlay>();
            return;
        }
        overlay.Enabled = !overlay.Enabled;
    }
}
