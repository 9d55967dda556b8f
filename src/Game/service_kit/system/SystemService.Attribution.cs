/*
 * Called from Update each frame, this waits until a wrapper is set and its attribution has
 * arrived, then sends one analytics event and logs it.
 */
using Engine.Core;

namespace Vorlan.HyperCasual;

public partial class SystemService
{
    /// <summary>Sends the install attribution once, in the first frame after it is asked for and known.</summary>
    void ReportAttribution()
    {
        var wrapper = scalabilityAdWrapperForAttribution;
        if (wrapper == null || wrapper.Attribution == null) return;
        // Clearing the reference before sending is what makes this a single report: later frames
        // stop at the null check above, even if building or sending the event throws.
        scalabilityAdWrapperForAttribution = null;
        var a = wrapper.Attribution;
        analyticsWrapper?.AddEvent("qv_attribution", new AnalyticsWrapper.Param[]
        {
            new("attr_ad_id", a.AdId),
            new("attr_network", a.Network),
            new("attr_ad_group", a.AdGroup),
            new("attr_campaign", a.Campaign),
            new("attr_creative", a.Creative),
            new("attr_click_label", a.ClickLabel),
            new("attr_tracker_name", a.TrackerName),
            new("attr_tracker_token", a.TrackerToken),
            new("attr_cost_type", a.CostType),
            new("attr_cost_amount", a.CostAmount ?? 0d),
            new("attr_cost_currency", a.CostCurrency),
        });
        Debug.Log(a.ToString());
    }
}
