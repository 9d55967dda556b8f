using Engine.Core;

namespace Vorlan;

/// <summary>
/// The app's SDK key, ad unit ids and attribution tokens. This base answers none for all of them; the app's
/// own subclass supplies the real values, and <see cref="Instantiate"/> finds it.
/// </summary>
public class AdKeys
{
    public virtual string? AdSdkKey => null;
    public virtual string? InterstitialAdUnitId => null;
    public virtual string? RewardedAdUnitId => null;
    public virtual string? BannerAdUnitId => null;
    public virtual string? AttributionAppToken => null;
    public virtual string? EngagementEventToken => null;
    public virtual string? GenericEventToken => null;
    public virtual string? LevelEndEventToken => null;
    public virtual string? LevelLoopEventToken => null;
    public virtual string? LevelStartEventToken => null;
    public virtual string? SessionStartEventToken => null;

    /// <summary>A new instance of the first subclass in the app's code, or of this base when there is none.</summary>
    public static AdKeys Instantiate()
    {
        var subclass = typeof(AdKeys).Assembly.GetTypes()
            .FirstOrDefault(t => t != typeof(AdKeys) && typeof(AdKeys).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null);
        if (subclass == null)
        {
            Debug.LogError(nameof(AdKeys) + " の派生クラスが見当たりません。");
            return new AdKeys();
        }
        return Activator.CreateInstance(subclass) as AdKeys ?? new AdKeys();
    }

    /// <summary>A secret as it may appear in a log: its length and first characters, never the whole.</summary>
    public static string Mask(string? secret) =>
        string.IsNullOrEmpty(secret) ? "(empty)" : secret.Length <= 8 ? $"({secret.Length} chars)" : $"{secret[..4]}… ({secret.Length} chars)";
}
