using Engine.Core;
using Vorlan.HyperCasual;
using Entry = Vorlan.HyperCasual.SystemService.AbTestEntry;

/// <summary>
/// The game's A/B tests. Each declared test gets the next index; the kit draws its group on the first run, and
/// the callbacks store what a test decides in the tuning fields below.
/// </summary>
public class AbTest
{
    public List<Entry> items = new();
    public List<Action> onAssign = new();
    public List<Action> onStart = new();
    public bool levelWall = true;
    public bool adjustLineWith = false;
    public string lineColor = "#FF00FF";
    public float lineWidth = 0.1f;

    public AbTest() { }

    /// <summary>The registry hands over the player's record; the tests do not depend on it.</summary>
    public AbTest(UserData user) : this() { }

    public void TestOnAssign(string prefix, string[] values, Action<Entry> callback)
    {
        var entry = Declare(prefix, values);
        onAssign.Add(() => callback(entry));
    }

    public void TestOnStart(string prefix, string[] values, Action<Entry> callback)
    {
        var entry = Declare(prefix, values);
        onStart.Add(() => callback(entry));
    }

    Entry Declare(string prefix, string[] values)
    {
        var entry = new Entry(items.Count, prefix, values);
        items.Add(entry);
        return entry;
    }

    public void OnAssign()
    {
        Debug.Log("[AbTest.OnAssign]");
        foreach (var callback in onAssign) callback();
    }

    public void OnStart()
    {
        Debug.Log("[AbTest.OnStart]");
        foreach (var callback in onStart) callback();
    }

    static SystemService Service => Data.game.system;

    public string? GetStr(Entry entry, string? defaultValue) => Service.GetTestGroupStringValue(entry, defaultValue);
    public bool GetBool(Entry entry, bool defaultValue) => Service.GetTestGroupBoolValue(entry, defaultValue);
    public int GetInt(Entry entry, int defaultValue) => Service.GetTestGroupIntValue(entry, defaultValue);
    public float GetFloat(Entry entry, float defaultValue) => Service.GetTestGroupFloatValue(entry, defaultValue);
}
