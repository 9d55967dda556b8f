/*
 * Copies the attribution SDK's report field by field into a plain serializable object that the
 * wrappers keep, and renders it as text for their log. Nothing is validated or defaulted on the
 * way in, so a field the SDK left null stays null.
 */
using System.Globalization;
using System.Text;
using Platform;

namespace Vorlan;

/// <summary>Where this install came from, as the attribution SDK last reported it.</summary>
[Serializable]
public class AttributionInfo
{
    public string? AdId;
    public string? Network;
    public string? AdGroup;
    public string? Campaign;
    public string? Creative;
    public string? ClickLabel;
    public string? TrackerName;
    public string? TrackerToken;
    public string? CostType;
    public double? CostAmount;
    public string? CostCurrency;

    public static AttributionInfo From(AttributionData data) => new()
    {
        AdId = data.Adid,
        Network = data.Network,
        AdGroup = data.Adgroup,
        Campaign = data.Campaign,
        Creative = data.Creative,
        ClickLabel = data.ClickLabel,
        TrackerName = data.TrackerName,
        TrackerToken = data.TrackerToken,
        CostType = data.CostType,
        CostAmount = data.CostAmount,
        CostCurrency = data.CostCurrency,
    };

    public override string ToString()
    {
        var text = new StringBuilder("[AttributeionInfo]\n");
        // Formats with the invariant culture, so the log reads the same on every device; a null
        // value leaves the part after the colon blank.
        void Line(string name, object? value) => text.Append(CultureInfo.InvariantCulture, $"\t{name}: {value}\n");
        Line("AdId", AdId);
        Line("Network", Network);
        Line("AdGroup", AdGroup);
        Line("Campaign", Campaign);
        Line("Creative", Creative);
        Line("ClickLabel", ClickLabel);
        Line("TrackerName", TrackerName);
        Line("TrackerToken", TrackerToken);
        Line("CostType", CostType);
        // An unknown cost is logged as 0, just like a real cost of zero; only the CostAmount field
        // tells the two apart.
        Line("CostAmount", (CostAmount ?? 0).ToString(CultureInfo.InvariantCulture));
        Line("CostCurrency", CostCurrency);
        return text.ToString();
    }
}
