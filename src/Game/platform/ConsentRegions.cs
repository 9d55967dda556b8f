namespace Platform;

/// <summary>Countries where advert consent must be asked: the EU, the rest of the EEA, and the UK.</summary>
public static class ConsentRegions
{
    static readonly HashSet<string> requiringConsent = new(StringComparer.OrdinalIgnoreCase)
    {
        // European Union
        "AT", "BE", "BG", "HR", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "GR", "HU", "IE", "IT", "LV", "LT",
        "LU", "MT", "NL", "PL", "PT", "RO", "SK", "SI", "ES", "SE",
        // the rest of the European Economic Area
        "IS", "LI", "NO",
        // United Kingdom
        "GB", "UK",
    };

    public static ConsentDialogState For(string countryCode) =>
        string.IsNullOrWhiteSpace(countryCode) ? ConsentDialogState.Unknown
        : requiringConsent.Contains(countryCode.Trim()) ? ConsentDialogState.Applies
        : ConsentDialogState.DoesNotApply;
}
