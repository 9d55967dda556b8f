namespace Engine.Device;

/// <summary>The language the device's user interface is set to (the common engine list, trimmed to what games ask about).</summary>
public enum SystemLanguage
{
    Unknown,
    Arabic, Chinese, ChineseSimplified, ChineseTraditional, Czech, Danish, Dutch, English, Finnish, French,
    German, Greek, Hebrew, Hungarian, Indonesian, Italian, Japanese, Korean, Norwegian, Polish, Portuguese,
    Romanian, Russian, Spanish, Swedish, Thai, Turkish, Ukrainian, Vietnamese,
}
