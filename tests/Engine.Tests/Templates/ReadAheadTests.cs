using Engine.Core;
using Engine.Templates;

namespace Engine.Tests.Templates;

/// <summary>
/// A test asset whose loader logs a line naming its file, fails on a file that says "fail", and logs an error
/// (which keeps a stack trace) for one that says "complain".
/// </summary>
public sealed class NoteAsset : Object
{
    public string Text = "";

    internal static void Register() => ResourceLoaders.Register<NoteAsset>("note", file =>
    {
        var text = file.ReadAllText();
        if (text == "fail") throw new InvalidDataException("this note is broken");
        if (text == "complain") Debug.LogError("note complains " + file.RelativePath);
        Debug.LogWarning("note " + file.RelativePath);
        return new NoteAsset { Name = file.Name, Text = text };
    });
}

public sealed class NoteHolder : Behaviour
{
    public NoteAsset? note;
    public NoteAsset[] more = [];
}

/// <summary>
/// Nested templates read ahead on worker threads: the tree, the errors and the log are those of reading everything
/// in turn on the loading thread, whatever the workers' timing.
/// </summary>
public class ReadAheadTests
{
    static string Holder(int id, string name, string note, int? parent = null, string more = "") =>
        $$"""{ "id": {{id}}, "name": "{{name}}"{{(parent is { } p ? $", \"parent\": {p}" : "")}}, "components": [ { "type": "NoteHolder", "note": "{{note}}"{{(more.Length > 0 ? $", \"more\": [{more}]" : "")}} } ] }""";

    static string Nested(int id, int parent, string template) => $$"""{ "id": {{id}}, "parent": {{parent}}, "template": "{{template}}" }""";

    static string File(params string[] entries) => $$"""{ "objects": [ {{string.Join(", ", entries)}} ] }""";

    /// <summary>A scene of three levels; two nest one shared part, and notes are shared between them.</summary>
    static readonly Dictionary<string, string> Levels = new()
    {
        ["Notes/body.note"] = "b",
        ["Notes/l1.note"] = "1",
        ["Notes/shared.note"] = "s",
        ["Notes/l3.note"] = "3",
        ["Parts/Body.json"] = File(Holder(1, "body", "Notes/body")),
        ["Levels/L1.json"] = File(Holder(1, "l1", "Notes/l1"), Nested(2, 1, "Parts/Body")),
        ["Levels/L2.json"] = File(Holder(1, "l2", "Notes/shared"), Nested(2, 1, "Parts/Body"), Nested(3, 1, "Parts/Body")),
        ["Levels/L3.json"] = File(Holder(1, "l3", "Notes/l3", more: "\"Notes/shared\", \"Notes/body\"")),
        ["Scene.json"] = File(Holder(1, "root", "Notes/shared"), Nested(2, 1, "Levels/L1"), Nested(3, 1, "Levels/L2"), Nested(4, 1, "Levels/L3")),
    };

    /// <summary>Traces: each entry's stack trace down to the loader's call, the part a load on any thread shares.</summary>
    sealed record Outcome(string? Tree, string? Error, List<string> Log, List<string> Traces);

    static string TraceToTheLoader(string trace)
    {
        var frames = trace.Split('\n').Select(f => f.Trim()).ToList();
        int loader = frames.FindIndex(f => f.Contains(nameof(ResourceStore) + ".RunLoader", StringComparison.Ordinal));
        return string.Join("\n", loader < 0 ? frames : frames.Take(loader + 1));
    }

    /// <summary>Loads path from these files in a fresh engine, on a thread of its own so that a hang fails the test.</summary>
    static Task<Outcome> Load(IReadOnlyDictionary<string, string> files, string path, bool readAhead) =>
        InAFreshEngine(files, readAhead, (res, store) =>
        {
            string? tree = null, error = null;
            try { tree = TemplateWriter.ToJson(store.LoadDocument(path).Roots, path, store); }
            catch (TemplateException e) { error = e.Message; }
            var log = res.Host.Log.Recent;
            return new Outcome(tree, error, log.Select(e => $"{e.Type}: {e.Message}").ToList(), log.Select(e => TraceToTheLoader(e.StackTrace)).ToList());
        });

    /// <summary>
    /// Runs work in a fresh engine holding these files, on a thread of its own: a load that never finishes (workers
    /// waiting for each other) fails the test with a TimeoutException instead of hanging it.
    /// </summary>
    static async Task<T> InAFreshEngine<T>(IReadOnlyDictionary<string, string> files, bool readAhead, Func<TempResources, ResourceStore, T> work)
    {
        var run = Task.Run(() =>
        {
            using var res = new TempResources();
            NoteAsset.Register();
            foreach (var (file, text) in files) res.Write(file, text);
            var store = Resources.Store;
            store.ReadsAhead = readAhead;
            return work(res, store);
        });
        return await run.WaitAsync(TimeSpan.FromSeconds(60));
    }

    static Task InAFreshEngine(IReadOnlyDictionary<string, string> files, bool readAhead, Action<TempResources, ResourceStore> work) =>
        InAFreshEngine(files, readAhead, (res, store) => { work(res, store); return true; });

    [Fact]
    public async Task ReadingAhead_BuildsTheSameTree_AndLogsTheSameEntriesInTheSameOrder()
    {
        var inTurn = await Load(Levels, "Scene", readAhead: false);
        Assert.Null(inTurn.Error);
        // The order of a load in turn: a level's nested part before the level's own fields, a cached note never again.
        Assert.Equal(["Warning: note Notes/body.note", "Warning: note Notes/l1.note", "Warning: note Notes/shared.note", "Warning: note Notes/l3.note"], inTurn.Log);
        for (int run = 0; run < 8; run++)
        {
            var ahead = await Load(Levels, "Scene", readAhead: true);
            Assert.Null(ahead.Error);
            Assert.Equal(inTurn.Tree, ahead.Tree);
            Assert.Equal(inTurn.Log, ahead.Log);
        }
    }

    [Fact]
    public async Task AnErrorLoggedByALoaderReadAhead_KeepsTheStackTraceOfOneLoggedInTurn()
    {
        var files = new Dictionary<string, string>(Levels) { ["Notes/l3.note"] = "complain" };
        var inTurn = await Load(files, "Scene", readAhead: false);
        Assert.Null(inTurn.Error);
        int complaint = inTurn.Log.IndexOf("Error: note complains Notes/l3.note");
        Assert.True(complaint >= 0, string.Join("\n", inTurn.Log));
        // The trace starts at the logging call and reaches the loader, wherever the load ran.
        Assert.StartsWith("at " + typeof(Debug).FullName + ".LogError", inTurn.Traces[complaint], StringComparison.Ordinal);
        Assert.Contains(".RunLoader", inTurn.Traces[complaint], StringComparison.Ordinal);
        for (int run = 0; run < 4; run++)
        {
            var ahead = await Load(files, "Scene", readAhead: true);
            Assert.Equal(inTurn.Log, ahead.Log);
            Assert.Equal(inTurn.Traces, ahead.Traces);
        }
    }

    static IEnumerable<GameObject> Tree(IEnumerable<GameObject> roots) =>
        roots.SelectMany(r => Tree(r.Transform.Children.Select(c => c.GameObject)).Prepend(r));

    [Fact]
    public async Task ReadingAhead_EveryNestedCopyIsATreeOfItsOwn()
    {
        // The copies the workers make beside the templates they read go to one nesting entry each.
        await InAFreshEngine(Levels, readAhead: true, (res, store) =>
        {
            var scene = Tree(store.LoadDocument("Scene").Roots).ToList();
            var templates = new[] { "Parts/Body", "Levels/L1", "Levels/L2", "Levels/L3" }
                .SelectMany(p => Tree(store.LoadDocument(p).Roots)).ToHashSet(ReferenceEqualityComparer.Instance);
            Assert.Equal(scene.Count, scene.Distinct(ReferenceEqualityComparer.Instance).Count());
            Assert.DoesNotContain(scene, templates.Contains);
            // Level 2 nests the body twice: two trees.
            var l2 = scene.Single(g => g.Name == "l2");
            Assert.Equal(2, l2.Transform.Children.Count(c => c.GameObject.Name == "body"));
        });
    }

    [Fact]
    public async Task OnceAReadAheadSceneIsLoaded_NoLoadAheadIsLeftHeld()
    {
        await InAFreshEngine(Levels, readAhead: true, (res, store) =>
        {
            store.LoadDocument("Scene");
            // The scene's own notes were asked for on the pool; those requests may still be finishing.
            for (int wait = 0; wait < 200 && store.LoadsAheadHeld > 0; wait++) Thread.Sleep(25);
            Assert.Equal(0, store.LoadsAheadHeld);
        });
    }

    [Fact]
    public async Task ATemplateReadAheadThatIsFirstAskedForByName_KeepsNoCopyForANestingThatNeverCame()
    {
        // The scene fails at its first level, so the second, read ahead with a copy beside it, is never nested.
        var files = new Dictionary<string, string>(Levels) { ["Broken.json"] = File(Holder(1, "root", "Notes/shared"), Nested(2, 1, "Levels/Gone"), Nested(3, 1, "Levels/L3")) };
        await InAFreshEngine(files, readAhead: true, (res, store) =>
        {
            Assert.Throws<TemplateException>(() => store.LoadDocument("Broken"));
            var template = Assert.IsType<GameObject>(store.Load("Levels/L3", typeof(GameObject)));
            Assert.Equal(0, store.SpareCopiesHeld);
            // A later nesting still gets a tree of its own.
            var nested = store.LoadDocument("Scene").Roots[0].Transform.Children.Select(c => c.GameObject).Single(g => g.Name == "l3");
            Assert.NotSame(template, nested);
            Assert.Equal(0, store.SpareCopiesHeld);
        });
    }

    public static TheoryData<string, string, string> BrokenScenes() => new()
    {
        { "a nested level that is not JSON", "Levels/L2.json", "{ \"objects\": [ nope" },
        { "a missing nested level", "Scene.json", File(Holder(1, "root", "Notes/shared"), Nested(2, 1, "Levels/L1"), Nested(3, 1, "Levels/Gone")) },
        { "a broken note inside a nested part", "Notes/body.note", "fail" },
        { "a level that nests the scene", "Levels/L3.json", File(Holder(1, "l3", "Notes/l3"), Nested(2, 1, "Scene")) },
        // Read ahead side by side, each of these two waits for the other: a load in turn meets the loop instead.
        { "two levels that nest each other", "Levels/L1.json", File(Holder(1, "l1", "Notes/l1"), Nested(2, 1, "Levels/L2")) },
        { "a level with an unknown field after its nested part", "Levels/L2.json", File(Holder(1, "l2", "Notes/shared"), Nested(2, 1, "Parts/Body"), """{ "id": 3, "parent": 1, "components": [ { "type": "NoteHolder", "nope": 1 } ] }""") },
    };

    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public async Task ReadingAhead_ABrokenScene_FailsWithTheSameMessage_AndTheSameLog(string broken, string file, string text)
    {
        var files = new Dictionary<string, string>(Levels) { [file] = text };
        if (broken == "two levels that nest each other")
            files["Levels/L2.json"] = File(Holder(1, "l2", "Notes/shared"), Nested(2, 1, "Levels/L1"));
        var inTurn = await Load(files, "Scene", readAhead: false);
        Assert.NotNull(inTurn.Error);
        for (int run = 0; run < 4; run++)
        {
            var ahead = await Load(files, "Scene", readAhead: true);
            Assert.Equal(inTurn.Error, ahead.Error);
            Assert.Equal(inTurn.Log, ahead.Log);
        }
    }

    [Fact]
    public async Task ATemplateLoadedAgainAfterItsFilesChanged_ReadsTheNewFiles_WhenTheCacheWasCleared()
    {
        await InAFreshEngine(Levels, readAhead: true, (res, _) =>
        {
            Assert.Equal("l1", Resources.LoadTemplate("Scene").Root.Transform.GetChild(0).GameObject.Name);
            res.Write("Levels/L1.json", File(Holder(1, "renamed", "Notes/l1"), Nested(2, 1, "Parts/Body")));
            Resources.UnloadAll();
            Assert.Equal("renamed", Resources.LoadTemplate("Scene").Root.Transform.GetChild(0).GameObject.Name);
        });
    }
}
