/*
 * Makes writing fail in controlled ways and checks what is lost, what is logged and whether later
 * writes work. One test puts a failing SDK behind `AnalyticsWrapper`; the others use
 * `JsonLinesFile` on real files in the fixture's data folder and read the records back with
 * `ReadAll`. Log messages are counted as well, since a failure may be reported only once however
 * many records it costs.
 */
using Engine.Core;
using Game.Tests.service_kit;
using Platform;
using Vorlan;

namespace Game.Tests.Robustness;

/// <summary>Analytics that cannot be written: reported once, never reported as an event of its own, never a freeze.</summary>
public class AnalyticsFailureTests
{
    sealed class BrokenSdk : IAnalyticsSdk
    {
        public int Attempts;
        /// <summary>
        /// Reports the SDK as available at once, so the wrapper goes on to send and the failures
        /// happen in the sends themselves.
        /// </summary>
        public void CheckAndFixDependencies(Action<DependencyStatus> onComplete) => onComplete(DependencyStatus.Available);
        public void LogEvent(string name) => Fail();
        public void LogEvent(string name, AnalyticsParameter[] parameters) => Fail();
        public void SetUserProperty(string name, string? value) => Fail();
        void Fail()
        {
            // Reports of failures that feed themselves would never end: past 1000 the sends succeed, so the test fails instead of hanging.
            if (++Attempts > 1000) return;
            throw new IOException("the disk is gone");
        }
    }

    [Fact]
    public void ASendThatFails_IsLoggedOnce_AndDoesNotComeBackAsAnExceptionEvent()
    {
        using var kit = new KitFixture();
        var (service, _) = kit.CreateService();
        var sdk = new BrokenSdk();
        var wrapper = new AnalyticsWrapper(new FileWriter(), null, sdk, kit.Attribution);
        service.analyticsWrapper = wrapper;
        // Feeds each log entry back into the service, which holds this same wrapper. This closes
        // the loop under test: a failed send logs an error, and if that error became an event, its
        // send would fail and log again.
        Debug.LogMessageReceived += entry => service.OnLogReceived(entry.Message, entry.StackTrace, entry.Type);

        wrapper.Initialize(isInChina: false);
        for (int i = 0; i < 5; i++) wrapper.AddEvent("e" + i, null);

        Assert.Equal(6, sdk.Attempts); // session_start and the five, each tried once
        // A failed event is given up and not queued again, so the queue is empty although no send
        // succeeded.
        Assert.Equal(0, wrapper.QueuedEventCount);
        Assert.Single(kit.Host.LogMessages(LogType.Error), m => m.Contains("[AnalyticsWrapper] sending"));
        Assert.Empty(kit.Host.LogMessages(LogType.Exception));
    }

    [Fact]
    public void AJsonLinesFileThatCannotBeWritten_DropsRecords_ReportsOnce_AndWritesAgainOnceItCan()
    {
        using var kit = new KitFixture();
        var path = Path.Combine(kit.DataFolder, "events.jsonl");
        Directory.CreateDirectory(path); // a folder in the file's place
        var file = new JsonLinesFile(path);

        // All hundred records are lost and counted, but only the first failure may produce a
        // warning.
        for (int i = 0; i < 100; i++) file.Append(json => json.WriteNumber("i", i));
        Assert.Equal(100, file.Dropped);
        Assert.Single(kit.Host.LogMessages(LogType.Warning), m => m.Contains(path));

        Directory.Delete(path);
        Thread.Sleep(1100); // past the first pause before a retry
        file.Append(json => json.WriteNumber("i", 100));
        // The file holds only record 100: the dropped records are not kept in memory and written
        // later.
        Assert.Equal(100, Assert.Single(file.ReadAll()).GetProperty("i").GetInt32());
    }

    [Fact]
    public void AJsonLinesFile_WhoseFolderOrFileIsDeletedWhileTheGameRuns_WritesTheNextRecordToANewOne()
    {
        using var kit = new KitFixture();
        var folder = Path.Combine(kit.DataFolder, "events");
        var path = Path.Combine(folder, "events.jsonl");
        using var file = new JsonLinesFile(path);

        file.Append(json => json.WriteNumber("i", 0));
        // Takes the folder away together with record 0, so the next append has to create both
        // folder and file again.
        Directory.Delete(folder, recursive: true);
        file.Append(json => json.WriteNumber("i", 1));
        Assert.Equal(1, Assert.Single(file.ReadAll()).GetProperty("i").GetInt32());
        File.Delete(path);
        // Two appends follow the deletion: the first has to create the file and the second has to
        // add to that same file. Record 1 went with the deleted one, which leaves 2 and 3.
        file.Append(json => json.WriteNumber("i", 2));
        file.Append(json => json.WriteNumber("i", 3));

        Assert.Equal([2, 3], file.ReadAll().Select(r => r.GetProperty("i").GetInt32()));
        Assert.Equal(0, file.Dropped);
        Assert.Empty(kit.Host.LogMessages(LogType.Warning));
        // A recreated file must also be limited to its owner. Unix file modes do not exist on
        // Windows, where the call would throw.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    [Fact]
    public void AJsonLinesFile_WrittenFromAnotherWriterToo_AppendsAtTheEnd()
    {
        using var kit = new KitFixture();
        var path = Path.Combine(kit.DataFolder, "events.jsonl");
        using var first = new JsonLinesFile(path);
        using var second = new JsonLinesFile(path);

        // The two writers take turns, even numbers from the first and odd ones from the second. A
        // writer that relied on its own remembered end position would overwrite the other's
        // records.
        for (int i = 0; i < 6; i++) (i % 2 == 0 ? first : second).Append(json => json.WriteNumber("i", i));

        Assert.Equal([0, 1, 2, 3, 4, 5], first.ReadAll().Select(r => r.GetProperty("i").GetInt32()));
    }

    [Fact]
    public void AJsonLinesFile_IsRotatedPastItsLimit_AndReadableByItsOwnerOnly()
    {
        using var kit = new KitFixture();
        var path = Path.Combine(kit.DataFolder, "events.jsonl");
        var file = new JsonLinesFile(path, maxBytes: 2000, keepFiles: 2);

        // Each record has at least 40 characters of padding, so 500 of them exceed 20,000 bytes
        // and pass the 2000-byte limit many times, enough to push out old files.
        for (int i = 0; i < 500; i++) file.Append(json => json.WriteString("padding", new string('x', 40)));

        // The 200 bytes of slack leave space for the record that crosses the limit. Two older
        // files may remain, so ".3" must not exist.
        Assert.True(new FileInfo(path).Length < 2000 + 200);
        Assert.True(File.Exists(path + ".1") && File.Exists(path + ".2"));
        Assert.False(File.Exists(path + ".3"));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    [Fact]
    public void AJsonLinesFile_WritesEachRecordWhole_AfterALongerOneOrAWriterThatFailed()
    {
        using var kit = new KitFixture();
        var path = Path.Combine(kit.DataFolder, "events.jsonl");
        var file = new JsonLinesFile(path);

        // A long record comes first, so that leftovers of it would show up in the shorter record
        // written later.
        file.Append(json => json.WriteString("long", new string('x', 300)));
        // The callback fails with an array still open. Its exception has to reach the caller, and
        // the half-written record must leave nothing in the file.
        Assert.Throws<InvalidOperationException>(() => file.Append(json =>
        {
            json.WriteStartArray("broken");
            throw new InvalidOperationException("the caller failed half-way");
        }));
        file.Append(json => json.WriteNumber("i", 1));

        var records = file.ReadAll();
        Assert.Equal(2, records.Count);
        Assert.Equal(300, records[0].GetProperty("long").GetString()!.Length);
        Assert.Equal(1, records[1].GetProperty("i").GetInt32());
        // Exactly two members, the number and the time, show that nothing from the long or the
        // broken record was carried over.
        Assert.Equal(2, records[1].EnumerateObject().Count());
        // The time in the round-trip form, in UTC.
        var time = records[1].GetProperty("time").GetString()!;
        // The "O" format has a fixed length for UTC times, 28 characters, so comparing lengths
        // checks the form without knowing the moment of writing.
        Assert.Equal(DateTime.UtcNow.ToString("O").Length, time.Length);
        Assert.EndsWith("Z", time);
    }
}
