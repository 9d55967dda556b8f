using System.Text.Json;
using Engine.Core;
using Engine.Hosting;
using Engine.Templates;

namespace Game.Tests;

/// <summary>Every template and scene the game ships loads, with everything it nests and refers to, without an error.</summary>
public class ShippedTemplatesTests
{
    static string Root => GameAssets.ResourcesRoot;

    /// <summary>
    /// The desktop host's demo scene: it holds the host's own render pass, so it loads only beside the desktop
    /// backend, and the backend's tests load it (TheShippedDemoScene_Loads_AndItsButtonTurnsGreenOnAClick).
    /// </summary>
    const string DesktopHostFolder = "Demo/";

    /// <summary>
    /// Resource paths of the shipped JSON files that are templates: every one but the settings files, whose top
    /// level holds no "objects". A file too broken to read as JSON counts as a template, so it fails below.
    /// </summary>
    static List<string> TemplatePaths() =>
        Directory.EnumerateFiles(Root, "*.json", SearchOption.AllDirectories)
            .Where(file => !IsSettingsFile(file))
            .Select(file => Path.GetRelativePath(Root, file).Replace('\\', '/')[..^".json".Length])
            .Where(path => !path.StartsWith(DesktopHostFolder, StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .ToList();

    public static TheoryData<string> Templates() => new(TemplatePaths());

    static bool IsSettingsFile(string file)
    {
        try
        {
            using var json = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return json.RootElement.ValueKind == JsonValueKind.Object && !json.RootElement.TryGetProperty("objects", out _);
        }
        catch (JsonException)
        {
            return false;
        }
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void ShippedTemplate_LoadsWithoutAnError(string path)
    {
        using var host = new HeadlessHost();
        Resources.Root = Root;
        GameAssets.Register();

        string? failure = null;
        try
        {
            Assert.NotEmpty(Resources.LoadTemplate(path).Roots);
        }
        catch (Exception e) when (e is TemplateException or IOException or InvalidDataException)
        {
            failure = e.Message;
        }
        var errors = host.Log.Recent.Where(e => e.Type is LogType.Error or LogType.Exception).Select(e => e.Message).ToList();
        if (failure is not null) errors.Insert(0, failure);
        Assert.True(errors.Count == 0, $"{path}.json: {string.Join("; ", errors)}");
    }

    [Fact]
    public void TheShippedRagdoll_CastsItsShadowWithACoarserBody_OfTheSameBones()
    {
        using var host = new HeadlessHost();
        Resources.Root = Root;
        GameAssets.Register();
        var template = Resources.Load<GameObject>("Characters/Ragdoll");
        Assert.NotNull(template);
        var ragdoll = Object.Instantiate(template);
        var skin = Assert.Single(ragdoll.GetComponentsInChildren<Engine.Rendering.SkinnedMeshRenderer>());
        var body = skin.SharedMesh!;
        var caster = skin.ShadowCasterMesh;
        Assert.NotNull(caster);
        Assert.Equal(body.BindPoses, caster.BindPoses);
        Assert.Equal(caster.VertexCount, skin.ShadowCasterBoneIndices.Length);
        static int Triangles(Engine.Rendering.Mesh mesh) => Enumerable.Range(0, mesh.SubMeshCount).Sum(s => mesh.GetTriangles(s).Length / 3);
        Assert.True(Triangles(caster) * 3 < Triangles(body), $"{Triangles(caster)} triangles cast, {Triangles(body)} seen");

        // Every bone casts with the body's share of the caster: the same bones in the same order.
        var seen = skin.BoneIndices.Distinct().Order();
        Assert.Equal(seen, skin.ShadowCasterBoneIndices.Distinct().Order());

        var draws = host.Runtime.GetSystem<Engine.Rendering.RenderSystem>().BuildFrame().Meshes;
        Assert.Contains(draws, d => d.ShadowsOnly && d.CastShadows);
        Assert.DoesNotContain(draws, d => !d.ShadowsOnly && d.CastShadows && d.Mesh.Name.StartsWith("RagdollBody", StringComparison.Ordinal));
        Assert.DoesNotContain(host.Log.Recent, e => e.Type is LogType.Warning or LogType.Error or LogType.Exception);
    }

    [Fact]
    public void TheMainScene_ReadAhead_IsTheSameTree_WithTheSameLog_AsReadInTurn()
    {
        (string Tree, List<string> Log) Read(bool readAhead)
        {
            using var host = new HeadlessHost();
            Resources.Root = Root;
            GameAssets.Register();
            var store = Resources.Store;
            store.ReadsAhead = readAhead;
            var tree = TemplateWriter.ToJson(store.LoadDocument(GameAssets.MainScene).Roots, GameAssets.MainScene, store);
            return (tree, host.Log.Recent.Select(e => $"{e.Type}: {e.Message}").ToList());
        }

        var inTurn = Read(readAhead: false);
        var ahead = Read(readAhead: true);
        Assert.Equal(inTurn.Tree, ahead.Tree);
        Assert.Equal(inTurn.Log, ahead.Log);
    }

    [Fact]
    public void TheTemplateList_HoldsScenesLevelsAndUi_ButNotTheSettingsFiles()
    {
        var paths = TemplatePaths();
        Assert.Contains(GameAssets.MainScene, paths);
        Assert.Contains("Levels/Level01", paths);
        Assert.Contains("Ui/UiRoot", paths); // hand-written, with comments
        Assert.DoesNotContain("Vorlan/AdKeys", paths);
        Assert.DoesNotContain("Vorlan/BuildSettings", paths);
    }
}
