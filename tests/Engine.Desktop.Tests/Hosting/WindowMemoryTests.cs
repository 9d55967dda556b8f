/*
 * Checks how a window placement is kept in the preferences as "x,y,width,height" text:
 * hand-written strings show which ones Recall accepts, and a Remember followed by a Recall must
 * give back an equal placement.
 */
using Engine.Desktop.Hosting;
using Engine.Hosting;
using Engine.Storage;

namespace Engine.Desktop.Tests.Hosting;

public class WindowMemoryTests
{
    [Theory]
    [InlineData("100,50,600,1000", true)]
    [InlineData("-1900,0,540,960", true)]   // a monitor left of the main one; whether it is still there is checked at open
    [InlineData("100,50,0,0", false)]       // minimised or broken
    [InlineData("100,50,100000,960", false)]
    [InlineData("100,50,600", false)]
    [InlineData("a,b,c,d", false)]
    [InlineData("", false)]
    public void OnlySensibleStoredPlacements_AreRecalled(string stored, bool recalled)
    {
        using var host = new HeadlessHost();
        PlayerPrefs.SetString(WindowMemory.Key, stored);
        // Looks only at whether anything was recalled; the round trip below covers the numbers
        // themselves.
        Assert.Equal(recalled, WindowMemory.Recall() is not null);
    }

    [Fact]
    public void APlacement_RoundTripsThroughThePreferences()
    {
        using var host = new HeadlessHost();
        WindowMemory.Remember(new WindowPlacement(-20, 30, 720, 1280));
        Assert.Equal(new WindowPlacement(-20, 30, 720, 1280), WindowMemory.Recall());
    }
}
