using System.Text.Json.Serialization;
using Engine.Storage;

/// <summary>
/// Generated JSON code for the player's record: the same text as the reflection-based record serializer, without
/// building its contract at run time (the record is read and saved as the game boots).
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, IgnoreReadOnlyProperties = true, IgnoreReadOnlyFields = true)]
[JsonSerializable(typeof(UserData))]
sealed partial class UserDataJson : JsonSerializerContext
{
    /// <summary>The contracts over the records' own settings (compact, the game's text escaping and number forms).</summary>
    public static UserDataJson Records { get; } = new(JsonUtility.CreateRecordOptions());
}
