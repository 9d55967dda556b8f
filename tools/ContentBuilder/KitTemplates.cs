/*
 * Turns hand-written layout code into stored templates: each builder returns the root of a
 * finished object tree, and WriteAll hands it to the ContentWriter under the matching path. The
 * builders share no state beyond the constants, so their order is free. A window's component goes
 * on its root, and the builder stores the images, texts and buttons it creates in that component's
 * fields, so an instance needs no lookup by name for them. The path constants are the link to the
 * code that loads the templates.
 */
using Engine.Core;
using Engine.UI;
using Vorlan;
using Vorlan.HyperCasual;
using static ContentBuilder.UiParts;

namespace ContentBuilder;

/// <summary>
/// The service kit's own templates: its windows (consent dialog, no-connection window, FPS view, debug menu,
/// emergency next button) and the prefabs its launchers instantiate at start-up.
/// </summary>
public static class KitTemplates
{
    public const string GdprDialogPath = "Vorlan/Prefabs/GdprDialog";
    /// <summary>
    /// Taken from the component's own constant, so the place the template is saved and the place
    /// its class names cannot drift apart. The paths spelled out as text here have no such tie and
    /// must be kept equal to the loader's by hand.
    /// </summary>
    public const string NoConnectionWindowPath = NoConnectionWindow.resourcePath;
    public const string FpsViewPath = FpsView.resourcePath;
    public const string DebugMenuPath = "Vorlan/Prefabs/DebugMenu";
    public const string EmergencyNextButtonPath = "Vorlan/Prefabs/EmergencyNextButton";
    public const string AdWrapperPath = ScalabilityAdWrapperLauncher.resourcePath;
    public const string CpiKitPath = CpiTestKitLauncher.resourcePath;

    /// <summary>
    /// Black in RRGGBBAA order: alpha B3 is 179 of 255, about 70% opaque. The consent dialog's
    /// backdrop and the emergency button's background both use it, so a change shows in both.
    /// </summary>
    const string Dim = "#000000B3";

    /// <summary>
    /// A new template needs a path, a builder and a line here; a builder left out of this list is
    /// never stored.
    /// </summary>
    public static void WriteAll(ContentWriter output)
    {
        output.SaveTemplate(GdprDialogTemplate(), GdprDialogPath);
        output.SaveTemplate(NoConnectionWindowTemplate(), NoConnectionWindowPath);
        output.SaveTemplate(FpsViewTemplate(), FpsViewPath);
        output.SaveTemplate(DebugMenuTemplate(), DebugMenuPath);
        output.SaveTemplate(EmergencyNextButtonTemplate(), EmergencyNextButtonPath);
        // MainScene.Write loads this path and puts an instance into the scene, so the templates
        // have to be written before the scene is.
        output.SaveTemplate(AdWrapperTemplate(), AdWrapperPath);
        output.SaveTemplate(CpiKitTemplate(), CpiKitPath);
    }

    /// <summary>The consent dialog over a dimmed screen; "${APP_NAME}" is replaced by the product name when shown.</summary>
    static GameObject GdprDialogTemplate()
    {
        var root = Element("GdprDialog", null, Placement.Stretch());
        var dialog = root.AddComponent<GdprDialog>();
        dialog.stopTime = true;
        dialog.blackScreen = AddImage(Element("BlackScreen", root, Placement.Stretch()), Dim);
        var panel = Element("Panel", root, Placement.Box(0.5f, 0.5f, 900, 900));
        AddImage(panel, "#FFFFFFFF");
        AddText(Element("Title", panel, Placement.Box(0.5f, 1f, 800, 120, 0, -40)), "隐私和广告", 60);
        dialog.messageText = AddText(Element("Message", panel, Placement.Box(0.5f, 0.5f, 800, 440, 0, 60)),
            "${APP_NAME} 用广告保持免费。广告服务可能会使用您的设备数据，给您看更好的广告。点击“同意”以继续。", 40, alignment: TextAnchor.UpperLeft);
        // Both buttons are placed from the panel's bottom edge, at 190 and 60: the 130 between
        // them exceeds the lower one's height of 100, so they do not overlap.
        dialog.acceptButton = LabelledButton("AcceptButton", panel, Placement.Box(0.5f, 0f, 640, 130, 0, 190), "同意");
        dialog.privacyPolicyButton = LabelledButton("PrivacyPolicyButton", panel, Placement.Box(0.5f, 0f, 640, 100, 0, 60), "隐私政策", "#9E9E9EFF");
        return root;
    }

    /// <summary>A clear backdrop the window fades in, and a hidden frame it pops up with the message.</summary>
    static GameObject NoConnectionWindowTemplate()
    {
        var root = Element("NoConnectionWindow", null, Placement.Stretch());
        var window = root.AddComponent<NoConnectionWindow>();
        // Starts disabled as well as fully transparent (alpha 00), so nothing is drawn before the
        // window needs it.
        window.blackScreen = AddImage(Element("BlackScreen", root, Placement.Stretch()), "#00000000", enabled: false);
        // Only the frame is inactive, and the icon and text under it are hidden with it; the root
        // stays active, so the window component can still run and open it.
        var frame = Element("Frame", root, Placement.Box(0.5f, 0.5f, 900, 600), active: false);
        AddImage(frame, "#FFFFFFFF");
        window.frameTransform = frame.Transform;
        window.icon = AddImage(Element("Icon", frame, Placement.Box(0.5f, 1f, 160, 160, 0, -60)), "#330000FF", raycastTarget: false);
        window.text = AddText(Element("Text", frame, Placement.Box(0.5f, 0f, 820, 300, 0, 60)), "Can't load data\nCheck your connection", 48);
        return root;
    }

    /// <summary>The frame-time readout in the top-left corner.</summary>
    static GameObject FpsViewTemplate()
    {
        var root = Element("FpsView", null, Placement.Box(0f, 1f, 420, 170, 20, -20));
        // The text sits on the root itself, beside the view that refers to it, and starts empty
        // because its content exists only at run time.
        var text = AddText(root, "", 34, "#00FF66FF", TextAnchor.UpperLeft);
        var view = root.AddComponent<FpsView>();
        view.text = text;
        view.spikePower = 8f;
        view.interpolation = 0.05f;
        return root;
    }

    /// <summary>The developer menu the tap code opens: versions, resolution, test groups, the FPS switch.</summary>
    static GameObject DebugMenuTemplate()
    {
        var root = Element("DebugMenu", null, Placement.Stretch());
        var menu = root.AddComponent<DebugMenuBase>();
        // All that is drawn hangs under this child, not directly under the root: hiding it leaves
        // the menu component on the root active.
        var visible = Element("Visible", root, Placement.Stretch());
        AddImage(visible, "#000000CC");
        menu.visibleRoot = visible;
        var panel = Element("Panel", visible, Placement.Box(0.5f, 0.5f, 960, 1400));
        AddImage(panel, "#F5F5F5FF");
        AddText(Element("Title", panel, Placement.Box(0.5f, 1f, 900, 100, 0, -30)), "Debug", 56);
        // Each text starts 20 below the end of the one above: 150 + 200 + 20 = 370, then 370 + 70
        // + 20 = 460. Changing a height means moving the texts under it too.
        menu.versionsText = AddText(Element("Versions", panel, Placement.Box(0.5f, 1f, 900, 200, 0, -150)), "", 36, alignment: TextAnchor.UpperLeft);
        menu.resolutionText = AddText(Element("Resolution", panel, Placement.Box(0.5f, 1f, 900, 70, 0, -370)), "", 36, alignment: TextAnchor.UpperLeft);
        menu.testGroupText = AddText(Element("TestGroups", panel, Placement.Box(0.5f, 1f, 900, 300, 0, -460)), "", 32, alignment: TextAnchor.UpperLeft);

        // The three controls stack up from the panel's bottom at 120, 270 and 420: a step of 150
        // for a height of 110 leaves 40 between them.
        var toggleObject = Element("FpsToggle", panel, Placement.Box(0.5f, 0f, 640, 110, 0, 420));
        AddImage(toggleObject, "#DDDDDDFF");
        var toggle = toggleObject.AddComponent<Toggle>();
        // The check mark shows while the switch is on; it starts off.
        toggle.Graphic = AddImage(Element("Check", toggleObject, Placement.Box(0f, 0.5f, 80, 80, 20, 0, 0f, 0.5f)), "#2E7D32FF", raycastTarget: false, enabled: false);
        AddText(Element("Label", toggleObject, Placement.Stretch()), "FPS", 44);
        menu.fpsToggle = toggle;

        menu.mediationDebuggerButton = LabelledButton("MediationDebuggerButton", panel, Placement.Box(0.5f, 0f, 640, 110, 0, 270), "Mediation Debugger");
        menu.closeButton = LabelledButton("CloseButton", panel, Placement.Box(0.5f, 0f, 640, 110, 0, 120), "Close", "#757575FF");
        return root;
    }

    /// <summary>Hidden until an advert has played too long without reporting its end.</summary>
    static GameObject EmergencyNextButtonTemplate()
    {
        // Here the root itself is inactive, so its own components cannot wake it: the code that
        // holds the instance has to activate it.
        var root = Element("EmergencyNextButton", null, Placement.Box(0.5f, 0f, 520, 130, 0, 260), active: false);
        AddImage(root, Dim);
        root.AddComponent<Button>();
        AddText(Element("Label", root, Placement.Stretch()), "继续 >", 48, "#FFFFFFFF");
        return root;
    }

    /// <summary>
    /// No UI element, just a plain object carrying the component. Its settings are stored with the
    /// template, so a new value here counts only once the content is written again.
    /// </summary>
    static GameObject AdWrapperTemplate()
    {
        var root = Plain("ScalabilityAdWrapper");
        var wrapper = root.AddComponent<ScalabilityAdWrapper>();
        wrapper.engagementEventInterval = 30f;
        wrapper.showInterstitial = false;
        return root;
    }

    static GameObject CpiKitTemplate()
    {
        var root = Plain("CpiKit");
        // Added before the test kit, whose field needs this very instance; both sit on one object,
        // so the reference stays inside the template.
        var attribution = root.AddComponent<AttributionWrapper>();
        attribution.engagementEventInterval = 30f;
        root.AddComponent<CpiTestKit>().attributionWrapper = attribution;
        return root;
    }
}
