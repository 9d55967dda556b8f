using System.CommandLine;
using SoundGen;

// Writes the game's sound clips. Everything is synthesised here from oscillators, envelopes, noise and
// simple filters, and the output is deterministic, so running it again reproduces the committed files.
var outputOption = new Option<DirectoryInfo>("--out")
{
    Description = "folder to write the .wav files into (the sound manager's resource folder)",
    DefaultValueFactory = _ => new DirectoryInfo(Path.Combine("src", "Game", "Assets", "Resources", "Sounds")),
};
var root = new RootCommand("Synthesises the game's sound effects and music loop as 16-bit mono WAV files.") { outputOption };
root.SetAction(result =>
{
    var folder = result.GetValue(outputOption)!;
    folder.Create();
    // Named as the game asks for them: "se_" effects and "bgm_" music, under the sound manager's root "Sounds".
    var clips = new (string name, Func<Track> make)[]
    {
        ("se_grab", Effects.Grab),
        ("se_break", Effects.Break),
        ("se_clear", Effects.Clear),
        ("se_button", Effects.Click),
        ("se_spark", Effects.Spark),
        ("se_thud", Effects.Thud),
        ("bgm_main", MusicLoop.Render),
    };
    foreach (var (name, make) in clips)
    {
        var track = make();
        var path = Path.Combine(folder.FullName, name + ".wav");
        WavWriter.Write(path, track);
        Console.WriteLine($"{name}.wav  {track.Length / (float)Track.SampleRate:0.00} s");
    }
    return 0;
});
return root.Parse(args).Invoke();
