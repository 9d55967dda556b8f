/*
 * Brings the kit up in two stages. ManualStart does the synchronous part, from the file writer and
 * analytics wrapper to the saved state and test groups, then starts CoStart. That coroutine waits
 * for the advert service first, because the analytics start reads its IsInChina and the consent
 * step its NeedGdprDialog.
 */
using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.Templates;
using Platform;

namespace Vorlan.HyperCasual;

public partial class SystemService
{
    public const string gdprDialogResourcePath = "Vorlan/Prefabs/GdprDialog";

    /// <summary>Starts the kit once, from the game's boot routine, with the game's A/B tests.</summary>
    public void ManualStart(IEnumerable<AbTestEntry>? abTestEntries, Action? onTestGroupAssign = null)
    {
        MeasureScreen();
        if (hiddenCommand != null) hiddenCommand.onMatch = ShowDebugMenu;
        fileWriter = new FileWriter();

        var keys = AdKeys.Instantiate();
        analyticsWrapper = new AnalyticsWrapper(fileWriter, keys.GenericEventToken);

        var state = LoadSaveData();

        // UpdateResolution returns the dpi it applied. The state is saved only when that differs
        // from the stored value, so an unchanged start skips this write.
        float appliedDpi = UpdateResolution(state.urpDpi, state.msaa);
        if (appliedDpi != state.urpDpi)
        {
            state.urpDpi = appliedDpi;
            Save();
        }

        // Once the saved state has testGroupAssigned set, later starts skip both the assignment
        // and the callback.
        if (!state.testGroupAssigned)
        {
            InitializeAbTests(abTestEntries);
            onTestGroupAssign?.Invoke();
        }

        // The flag keeps a repeated ManualStart from subscribing twice, which would handle each
        // log message twice.
        if (!listeningToLog) Debug.LogMessageReceived += OnLogEntry;
        listeningToLog = true;
        StartCoroutine(CoStart());
    }

    public IEnumerator CoStart()
    {
        if (adService != null && analyticsWrapper != null)
            yield return adService.CoStart(this, analyticsWrapper);
        InitializeAnalytics(adService != null && adService.IsInChina);
        if (adService != null && adService.NeedGdprDialog)
            yield return CoShowGdprDialog();
    }

    void InitializeAnalytics(bool isInChina)
    {
        if (analyticsWrapper == null) return;
        analyticsWrapper.Initialize(isInChina);
        // Keys carry the list index: values "a" and null become test_group_0 = "a" and
        // test_group_1 = "".
        var pairs = new List<KeyValuePair<string, string>>();
        var values = saveData?.testGroupValues;
        if (values != null)
            for (int i = 0; i < values.Count; i++)
                pairs.Add(new("test_group_" + i.ToString(CultureInfo.InvariantCulture), values[i] ?? ""));
        analyticsWrapper.SetUserProperty(pairs);
    }

    public IEnumerator CoShowGdprDialog()
    {
        var template = Resources.Load<GdprDialog>(gdprDialogResourcePath);
        if (template == null) yield break;
        var dialog = canvasTransform != null ? Object.Instantiate(template, canvasTransform) : Object.Instantiate(template);
        dialog.ShowBlackScreen();
        yield return dialog.CoShow();

        // CoShow ends only once the dialog is accepted, so consent is set here without a further
        // check.
        Object.Destroy(dialog.GameObject);
        var sdk = PlatformServices.Current.AdMediation;
        sdk.SetHasUserConsent(true);
        analyticsWrapper?.AddEvent("qv_gdpr_accept", Array.Empty<AnalyticsWrapper.Param>());
        Debug.Log("Accept Gdpr: " + (sdk.HasUserConsent ? "True" : "False"));
    }
}
