/// <summary>Names of the game's sound effects, as the sound manager knows them.</summary>
public static class SoundNames
{
    public const string Grab = "se_grab";
    public const string Break = "se_break";
    public const string Clear = "se_clear";
    public const string Spark = "se_spark";
    public const string Button = "se_button";
    public const string Music = "bgm_main";
}
