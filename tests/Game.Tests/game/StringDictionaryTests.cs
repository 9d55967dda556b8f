/*
 * Checks how StringDictionary splits a text into key:value entries and how its typed getters fall
 * back when a key is missing or its value does not parse.
 */
namespace Game.Tests.GameFrame;

public class StringDictionaryTests
{
    [Fact]
    public void Pairs_FirstKeyWins_AndEntriesWithoutExactlyOneColonAreIgnored()
    {
        // "a:3" loses to the earlier "a:1", "c" has no colon and "d:4:5" has two, which leaves a
        // and b.
        var dictionary = new StringDictionary("a:1 b:2 a:3 c d:4:5");

        Assert.Equal(new Dictionary<string, string> { ["a"] = "1", ["b"] = "2" }, dictionary.values);
        Assert.Equal(2, dictionary.GetInt("b"));
        Assert.Equal(1f, dictionary.GetFloat("a"));
        Assert.Equal(7, dictionary.GetInt("x", 7));
        Assert.Equal("", dictionary.GetString("c"));
    }

    [Fact]
    public void Skip_IgnoresLeadingEntries_AndASeparatorCanBeGiven()
    {
        Assert.Equal(["a"], new StringDictionary("header a:1", skip: 1).values.Keys);
        var csv = new StringDictionary("w:0.5,n:x", separator: ',');
        Assert.Equal(0.5f, csv.GetFloat("w"));
        // The key n exists, but "x" is not a number, so the given default is returned.
        Assert.Equal(-1, csv.GetInt("n", -1));
    }
}
