/*
 * Draws the UI pictures, cursors and program icon in code by layering signed-distance shapes onto
 * a Picture. All yields each name with a freshly drawn picture, and one private method per motif
 * does the drawing. Fill and Erase change the picture they are called on and return it, so the
 * order in a chain is the order of the layers: a later Fill covers, a later Erase cuts through to
 * transparency. Coordinates are pixels with y growing downward, and angles are degrees running
 * clockwise from the right, so 270 is straight up.
 */
using System.Numerics;
using static UiArt.Shapes;

namespace UiArt;

/// <summary>
/// The game's flat UI pictures. Icons and panels are white so templates tint them with the image colour; the clear
/// banner carries its own colours.
/// </summary>
public static class Icons
{
    /// <summary>
    /// The icon methods use literal coordinates meant for a 128-pixel square, so changing this
    /// resizes the canvas without scaling the drawings.
    /// </summary>
    const int IconSize = 128;
    static readonly Colour White = Colour.White;

    /// <summary>
    /// Lazy: a picture is drawn only when the enumeration reaches it, and enumerating again draws
    /// everything anew.
    /// </summary>
    public static IEnumerable<(string Name, Picture Picture)> All()
    {
        yield return ("Retry", Retry());
        yield return ("Gear", Gear());
        yield return ("SoundOn", Speaker(on: true));
        yield return ("SoundOff", Speaker(on: false));
        yield return ("MusicOn", Notes(on: true));
        yield return ("MusicOff", Notes(on: false));
        yield return ("VibrationOn", Phone(on: true));
        yield return ("VibrationOff", Phone(on: false));
        yield return ("Close", Close());
        yield return ("NoConnection", NoConnection());
        yield return ("CursorTap", CursorTap());
        yield return ("CursorHeld", CursorHeld());
        // Radius 126 on a half-width of 128 leaves two pixels around the disc, so its soft edge is
        // not clipped.
        yield return ("Circle", new Picture(256, 256).Fill(Circle(new Vector2(128, 128), 126), White));
        yield return ("PanelWindow", Panel(256, 256, 56)); // nine-sliced: the settings card grows with its list
        yield return ("PanelCard", Panel(860, 560, 56));
        yield return ("PanelRow", Panel(800, 120, 36));
        yield return ("PanelRowShort", Panel(800, 100, 32));
        yield return ("PanelCredits", Panel(800, 300, 32));
        yield return ("PanelPill", Panel(360, 110, 55));
        yield return ("PanelBanner", Panel(820, 260, 60));
        yield return ("BannerClear", ClearBanner());
        yield return ("AppIcon", AppIcon());
    }

    /// <summary>
    /// Returns a new, fully transparent canvas per call; a shared one would pile up the drawings,
    /// since Fill and Erase work in place.
    /// </summary>
    static Picture Icon() => new(IconSize, IconSize);

    /// <summary>A ring open at the upper right, its arrowhead at the top pointing clockwise into the gap.</summary>
    static Picture Retry()
    {
        var c = new Vector2(62, 68);
        const float radius = 40f;
        var top = c + new Vector2(0, -radius);
        // The arc ends at 270 degrees, exactly at top, (62, 28). The arrowhead's base sits 4
        // pixels back from there to cover the joint, and its tip reaches x = 90, inside the gap
        // between 270 and 370 degrees.
        return Icon()
            .Fill(Arc(c, radius, 15, 10, 270), White)
            .Fill(Polygon(top + new Vector2(-4, -24), top + new Vector2(28, 0), top + new Vector2(-4, 24)), White);
    }

    static Picture Gear()
    {
        var c = new Vector2(64, 64);
        var picture = Icon().Fill(Circle(c, 38), White);
        for (int i = 0; i < 8; i++)
        {
            float a = i * 45f;
            var dir = Polar(1, a);
            // Perpendicular to the tooth and 9 long, so a tooth is 18 wide at the tip and, with
            // the 1.3 factor, 23.4 at the root.
            var side = new Vector2(-dir.Y, dir.X) * 9f;
            // Teeth start 30 from the centre, inside the disc of radius 38, so no seam shows
            // between them.
            picture.Fill(Polygon(c + dir * 30 - side * 1.3f, c + dir * 54 - side, c + dir * 54 + side, c + dir * 30 + side * 1.3f), White);
        }
        return picture.Erase(Circle(c, 16));
    }

    static Picture Speaker(bool on)
    {
        // The box spans x 19 to 41 and y 46 to 82. The cone starts at x = 36 with the same height,
        // which hides the box's rounded right corners.
        var picture = Icon()
            .Fill(RoundRect(new Vector2(30, 64), new Vector2(22, 36), 4), White)
            .Fill(Polygon(new Vector2(36, 46), new Vector2(66, 22), new Vector2(66, 106), new Vector2(36, 82)), White);
        if (on)
            return picture
                .Fill(Arc(new Vector2(64, 64), 22, 9, -45, 45), White)
                .Fill(Arc(new Vector2(64, 64), 44, 9, -50, 50), White);
        // The cross takes the place of the sound waves, to the right of the cone.
        return picture
            .Fill(Line(new Vector2(82, 46), new Vector2(112, 82), 10), White)
            .Fill(Line(new Vector2(112, 46), new Vector2(82, 82), 10), White);
    }

    /// <summary>Two beamed quavers; off, struck through like the phone.</summary>
    static Picture Notes(bool on)
    {
        // The edges line up: the left head and its stem both end at x = 55, and the beam runs from
        // 47 to 103, the outer edges of the two stems.
        var picture = Icon()
            .Fill(Circle(new Vector2(40, 94), 15), White)
            .Fill(Circle(new Vector2(88, 82), 15), White)
            .Fill(Line(new Vector2(51, 96), new Vector2(51, 32), 8), White)
            .Fill(Line(new Vector2(99, 84), new Vector2(99, 20), 8), White)
            .Fill(Polygon(new Vector2(47, 26), new Vector2(103, 12), new Vector2(103, 32), new Vector2(47, 46)), White);
        if (on) return picture;
        // Erase first, then draw: the 20-wide cut leaves 5.5 pixels clear on each side of the
        // 9-wide slash. In the other order the cut would remove the slash.
        return picture
            .Erase(Line(new Vector2(20, 16), new Vector2(108, 112), 20))
            .Fill(Line(new Vector2(20, 16), new Vector2(108, 112), 9), White);
    }

    static Picture Phone(bool on)
    {
        var c = new Vector2(64, 64);
        // Erasing the screen leaves a frame 9 pixels wide at the sides and 12 at the top and
        // bottom.
        var picture = Icon()
            .Fill(RoundRect(c, new Vector2(50, 84), 10), White)
            .Erase(RoundRect(c, new Vector2(32, 60), 4));
        if (on)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                // The side factor mirrors the zigzag: it swings between x = 26 and 18 on the left,
                // and between 102 and 110 on the right.
                float x = 64 + side * 38;
                picture.Fill(Line(new Vector2(x, 44), new Vector2(x + side * 8, 54), 7), White)
                    .Fill(Line(new Vector2(x + side * 8, 54), new Vector2(x, 64), 7), White)
                    .Fill(Line(new Vector2(x, 64), new Vector2(x + side * 8, 74), 7), White)
                    .Fill(Line(new Vector2(x + side * 8, 74), new Vector2(x, 84), 7), White);
            }
            return picture;
        }
        // The slash is cut free of the phone so it reads at small sizes.
        return picture
            .Erase(Line(new Vector2(24, 20), new Vector2(104, 108), 20))
            .Fill(Line(new Vector2(24, 20), new Vector2(104, 108), 9), White);
    }

    static Picture Close() => Icon()
        .Fill(Line(new Vector2(34, 34), new Vector2(94, 94), 16), White)
        .Fill(Line(new Vector2(94, 34), new Vector2(34, 94), 16), White);

    static Picture NoConnection()
    {
        // Shared centre of both arcs, which cover the 90 degrees around straight up; the dot sits
        // 12 above it.
        var c = new Vector2(64, 100);
        return Icon()
            .Fill(Arc(c, 70, 11, 225, 315), White)
            .Fill(Arc(c, 46, 11, 225, 315), White)
            .Fill(Circle(c + new Vector2(0, -12), 9), White)
            .Erase(Line(new Vector2(22, 18), new Vector2(106, 108), 22))
            .Fill(Line(new Vector2(22, 18), new Vector2(106, 108), 10), White);
    }

    static Picture CursorTap()
    {
        var c = new Vector2(80, 80);
        // Translucent fills add up: where the ring crosses the disc, alpha becomes 0.95 + 0.25 *
        // 0.05 = 0.9625.
        return new Picture(160, 160)
            .Fill(Circle(c, 70), White.WithAlpha(0.25f))
            .Fill(Ring(c, 66, 9), White.WithAlpha(0.95f));
    }

    static Picture CursorHeld()
    {
        // Smaller and denser than the tap cursor, with a solid dot in the middle.
        var c = new Vector2(60, 60);
        return new Picture(120, 120)
            .Fill(Circle(c, 52), White.WithAlpha(0.55f))
            .Fill(Ring(c, 50, 6), White.WithAlpha(0.95f))
            .Fill(Circle(c, 14), White);
    }

    /// <summary>A rounded panel with a soft darker lip along its bottom edge.</summary>
    static Picture Panel(int width, int height, float radius)
    {
        var size = new Vector2(width, height);
        var c = new Vector2(width / 2f, height / 2f);
        // Both shapes start at y = 1, but the white face ends at height - 9 and the dark one at
        // height - 1, which leaves the 8-pixel lip. Changing the face's offset or its height alone
        // would shift the top edges apart.
        return new Picture(width, height)
            .Fill(RoundRect(c, size - new Vector2(2), radius), Colour.Black.WithAlpha(0.18f))
            .Fill(RoundRect(c - new Vector2(0, 4), size - new Vector2(2, 10), radius), White);
    }

    /// <summary>An orange ribbon with folded ends and a gold star on each side.</summary>
    static Picture ClearBanner()
    {
        var orange = Colour.Hex("FF8F00");
        var fold = Colour.Hex("E65100");
        var gold = Colour.Hex("FFD54F");
        var picture = new Picture(1000, 340);
        // The tails go first so the ribbon, x 120 to 880, overlaps their inner 30 pixels and they
        // seem to pass behind it. Each erased triangle cuts a V into a tail's outer end. The
        // lighter panel is 40 smaller both ways, leaving a 20-pixel border.
        picture
            .Fill(Polygon(new(20, 150), new(150, 150), new(150, 300), new(20, 300)), fold)
            .Erase(Polygon(new(0, 130), new(70, 225), new(0, 320)))
            .Fill(Polygon(new(850, 150), new(980, 150), new(980, 300), new(850, 300)), fold)
            .Erase(Polygon(new(1000, 130), new(1000, 320), new(930, 225)))
            .Fill(RoundRect(new Vector2(500, 200), new Vector2(760, 190), 28), orange)
            .Fill(RoundRect(new Vector2(500, 200), new Vector2(720, 150), 22), Colour.Hex("FFA726"));
        // Five stars: two pairs mirrored about x = 500 and one in the middle.
        foreach (var (x, y, r) in new[] { (120f, 70f, 44f), (880f, 70f, 44f), (250f, 40f, 26f), (750f, 40f, 26f), (500f, 50f, 36f) })
            picture.Fill(Star(new Vector2(x, y), r, r * 0.45f, 5), gold);
        return picture;
    }

    /// <summary>The window and desktop icon: a ragdoll on a sky tile, its arm pulled off by the hand.</summary>
    static Picture AppIcon()
    {
        var skin = Colour.Hex("FFE0BD");
        var shirt = Colour.Hex("2F80ED");
        var trousers = Colour.Hex("27324A");
        // The ground is a plain rectangle that pokes out of the tile's rounded bottom corners.
        // Negating the tile's distance turns its outside into the inside of a shape, so the erase
        // trims whatever lies beyond the tile; it has to follow the ground fill.
        var picture = new Picture(256, 256)
            .Fill(RoundRect(new Vector2(128, 128), new Vector2(248, 248), 52), Colour.Hex("8FD0F2"))
            .Fill(Polygon(new(4, 196), new(252, 196), new(252, 252), new(4, 252)), Colour.Hex("7CCB5F"))
            .Erase(Union(
                Polygon(new(0, 200), new(8, 200), new(0, 256)), Polygon(new(256, 200), new(248, 200), new(256, 256)),
                p => -RoundRect(new Vector2(128, 128), new Vector2(248, 248), 52)(p)));
        // Painted back to front: the shirt covers the tops of the legs, and the near arm and head
        // go over the shirt.
        picture
            .Fill(Line(new Vector2(104, 150), new Vector2(96, 214), 22), trousers)
            .Fill(Line(new Vector2(128, 150), new Vector2(136, 214), 22), trousers)
            .Fill(RoundRect(new Vector2(116, 122), new Vector2(58, 70), 20), shirt)
            .Fill(Line(new Vector2(92, 104), new Vector2(70, 156), 18), skin)
            .Fill(Circle(new Vector2(114, 64), 26), skin)
            .Fill(Circle(new Vector2(105, 60), 4), trousers)
            .Fill(Circle(new Vector2(123, 60), 4), trousers)
            // The torn-off arm, swung up and away toward the grabbing hand.
            .Fill(Line(new Vector2(162, 92), new Vector2(200, 52), 18), skin)
            .Fill(Circle(new Vector2(206, 46), 20), Colour.White.WithAlpha(0.85f))
            .Fill(Ring(new Vector2(206, 46), 20, 5), Colour.White);
        // Red drops around the gap between the shirt's edge at x = 145 and the torn arm's lower
        // end.
        foreach (var (x, y) in new[] { (150f, 102f), (156f, 118f), (170f, 112f) })
            picture.Fill(Circle(new Vector2(x, y), 4), Colour.Hex("E53935"));
        return picture;
    }
}
