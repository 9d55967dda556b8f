/*
 * Presents diagnostic values and switches for the running kit. ManualStart must come first: it
 * stores the service the other methods read and wires the controls to it. Show then refreshes the
 * texts, and Update keeps the resolution line current.
 */
using System.Globalization;
using System.Text;
using Engine.Core;
using Engine.Templates;
using Engine.UI;
using Vorlan.HyperCasual;

namespace Vorlan;

/// <summary>The hidden debug menu: versions, render size, A/B groups, the FPS view switch and the mediation debugger.</summary>
public class DebugMenuBase : Behaviour
{
    public const string buildVersionResourcePath = "Vorlan/buildVersion";

    public GameObject? visibleRoot;
    public Text? versionsText;
    public Text? resolutionText;
    public Text? testGroupText;
    public Toggle? fpsToggle;
    public Button? mediationDebuggerButton;
    public Button? closeButton;
    public SystemService? systemService;

    public void ManualStart(SystemService service)
    {
        systemService = service;
        if (fpsToggle != null)
        {
            // The switch is reset before its listener is attached, so this assignment cannot reach
            // SetEnableFpsView.
            fpsToggle.IsOn = false;
            fpsToggle.OnValueChanged.AddListener(service.SetEnableFpsView);
        }
        mediationDebuggerButton?.OnClick.AddListener(() =>
        {
            service.ShowMediationDebugger();
            Debug.Log("Show MediationDebugger");
        });
        closeButton?.OnClick.AddListener(Hide);
        // The groups are read once, here; Show does not refresh them. Values "a" and "b" give the
        // lines "0: a" and "1: b".
        if (testGroupText != null)
        {
            var lines = new StringBuilder();
            var values = service.saveData?.testGroupValues;
            if (values != null)
                for (int i = 0; i < values.Count; i++) lines.AppendFormat(CultureInfo.InvariantCulture, "{0}: {1}\n", i, values[i]);
            testGroupText.Value = lines.ToString();
        }
        Hide();
    }

    public void Show()
    {
        if (visibleRoot != null) visibleRoot.SetActive(true);
        if (versionsText != null)
        {
            // A missing version asset leaves the build line blank; Trim drops a line break at the
            // end of the asset.
            var build = Resources.Load<TextAsset>(buildVersionResourcePath);
            versionsText.Value = "app: " + Application.Version + "\n"
                + "build: " + (build != null ? build.Text.Trim() : "") + "\n"
                + "engine: " + typeof(Runtime).Assembly.GetName().Version;
        }
        RefreshResolution();
    }

    public void Hide()
    {
        if (visibleRoot != null) visibleRoot.SetActive(false);
    }

    protected override void Update()
    {
        // Refreshing on one frame in 64, about once a second at 60 fps, avoids building a new
        // string each frame.
        if (Time.FrameCount % 64 == 0) RefreshResolution();
    }

    void RefreshResolution()
    {
        // Update can run before ManualStart has set systemService, hence the null check.
        if (resolutionText == null || systemService == null) return;
        resolutionText.Value = string.Format(CultureInfo.InvariantCulture, "{0:F0} x {1:F0} dpi={2}", systemService.ScreenWidth, systemService.ScreenHeight, systemService.ScreenDpi);
    }
}
