using System.Text.Json.Serialization;
using Engine.Storage;

namespace Vorlan.HyperCasual;

/// <summary>
/// Generated JSON code for the kit's saved state: the same text as the reflection-based record serializer, without
/// building its contract at run time (the state is read and saved as the kit starts, during the boot).
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, IgnoreReadOnlyProperties = true, IgnoreReadOnlyFields = true)]
[JsonSerializable(typeof(SystemService.SaveData), TypeInfoPropertyName = "SystemServiceSaveData")]
[JsonSerializable(typeof(CpiTestKit.SaveData), TypeInfoPropertyName = "CpiTestKitSaveData")]
sealed partial class KitRecordsJson : JsonSerializerContext
{
    /// <summary>The contracts over the records' own settings (compact, the game's text escaping and number forms).</summary>
    public static KitRecordsJson Records { get; } = new(JsonUtility.CreateRecordOptions());
}
