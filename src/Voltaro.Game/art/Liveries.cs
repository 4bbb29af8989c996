namespace Voltaro.Game.Art;

/// <summary>Car-body textures: a team-coloured livery with racing stripes, number discs and a flag patch.</summary>
internal static class Liveries
{
    public const int Size = 256;

    /// <summary>Kit colours by team index: body, stripes, pinstripe accent.</summary>
    internal static readonly (uint body, uint stripe, uint accent)[] TeamColours =
    [
        (0xFFFFFF, 0x006233, 0xD21034), // Algeria
        (0x74ACDF, 0xFFFFFF, 0xF6B40E), // Argentina
        (0x00843D, 0xFFCD00, 0x012169), // Australia
        (0xC8102E, 0x1A1A1A, 0xFDDA24), // Belgium
        (0xFEDD00, 0x009C3B, 0x002776), // Brazil
        (0x007A5E, 0xCE1126, 0xFCD116), // Cameroon
        (0xD52B1E, 0x0039A6, 0xFFFFFF), // Chile
        (0xDE2910, 0xFFDE00, 0xFFDE00), // China
        (0xFCD116, 0x003893, 0xCE1126), // Colombia
        (0xCE1126, 0x002B7F, 0xFFFFFF), // Costa Rica
        (0xFFFFFF, 0xFF0000, 0x171796), // Croatia
        (0x034EA2, 0xFFDD00, 0xED1C24), // Ecuador
        (0xF4F4F4, 0xCE1124, 0x0B1F4B), // England
        (0x0055A4, 0xFFFFFF, 0xEF4135), // France
        (0xF4F4F4, 0x1A1A1A, 0xDD0000), // Germany
        (0xFCD116, 0x006B3F, 0xCE1126), // Ghana
        (0x0D5EAF, 0xFFFFFF, 0x0D5EAF), // Greece
        (0xFFFFFF, 0x0073CF, 0x18C3DF), // Honduras
        (0xFFFFFF, 0x239F40, 0xDA0000), // Iran
        (0x0066B3, 0xFFFFFF, 0x009246), // Italy
        (0x1B3A8C, 0xFFFFFF, 0xBC002D), // Japan
        (0x006847, 0xCE1126, 0xFFFFFF), // Mexico
        (0xFF7F00, 0x21468B, 0xFFFFFF), // Netherlands
        (0x008751, 0xFFFFFF, 0x0B3D2A), // Nigeria
        (0xC8102E, 0x006600, 0xFFE900), // Portugal
        (0xF4F4F4, 0x0039A6, 0xD52B1E), // Russia
        (0xCD2E3A, 0x0047A0, 0xFFFFFF), // South Korea
        (0xAA151B, 0xF1BF00, 0xF1BF00), // Spain
        (0xDA291C, 0xFFFFFF, 0xDA291C), // Switzerland
        (0xE30A17, 0xFFFFFF, 0xE30A17), // Turkey
        (0x1F2A5C, 0xFFFFFF, 0xB22234), // United States
        (0x5CBFEB, 0x0B1F4B, 0xFFFFFF), // Uruguay
    ];

    public static PixelCanvas Draw(int team, PixelCanvas flag)
    {
        var (bodyHex, stripeHex, accentHex) = TeamColours[team];
        Rgba body = Rgba.Hex(bodyHex), stripe = Rgba.Hex(stripeHex), accent = Rgba.Hex(accentHex);
        const float S = Size;
        var c = new PixelCanvas(Size, Size);
        // Base paint with a soft vertical sheen so flat lighting still reads as lacquer.
        c.FillAll(Paints.Vertical(0, body.Shade(0.18f), S, body.Shade(-0.18f)));
        // Lower sill and upper roof band.
        c.Fill(Shape.Rect(0, S - 26, S, 26), body.Shade(-0.45f));
        c.Fill(Shape.Rect(0, S - 28, S, 3), accent);
        // Four stripe patterns in turn, so neighbouring teams with similar colours still look different.
        c.Clip = new Box(0, 0, S, S - 28);
        switch (team % 4)
        {
            case 0: // twin racing stripes with accent pinstripes
                c.Fill(Shape.Rect(S / 2 - 46, 0, 36, S), stripe);
                c.Fill(Shape.Rect(S / 2 + 10, 0, 36, S), stripe);
                c.Fill(Shape.Rect(S / 2 - 52, 0, 3, S), accent);
                c.Fill(Shape.Rect(S / 2 + 49, 0, 3, S), accent);
                c.Fill(Shape.Rect(S / 2 - 4, 0, 8, S), accent);
                break;
            case 1: // one wide band edged in the accent colour
                c.Fill(Shape.Rect(S / 2 - 46, 0, 92, S), accent);
                c.Fill(Shape.Rect(S / 2 - 40, 0, 80, S), stripe);
                break;
            case 2: // chevrons pointing forward
                c.Fill(Shape.Rect(S / 2 - 50, 0, 100, S), stripe);
                for (int i = 0; i < 5; i++)
                    c.Fill(Shape.Polyline(9, S / 2 - 40, 80 + i * 34, S / 2, 60 + i * 34, S / 2 + 40, 80 + i * 34), accent);
                break;
            default: // a diagonal sash
                c.Fill(Shape.Line(-20, -20, S + 20, S + 20, 92), accent);
                c.Fill(Shape.Line(-20, -20, S + 20, S + 20, 78), stripe);
                break;
        }
        c.ResetClip();
        // Side swooshes.
        c.Fill(Shape.Poly(0, 150, 70, 150, 50, 176, 0, 176), stripe);
        c.Fill(Shape.Poly(S, 150, S - 70, 150, S - 50, 176, S, 176), stripe);
        // Number discs on both sides.
        foreach (float nx in new[] { 34f, S - 34 })
        {
            c.Shadow(Shape.Circle(nx, 96, 26), 0, 2, 3, Rgba.Black.WithAlpha(0.35f));
            c.Fill(Shape.Circle(nx, 96, 26), Rgba.White);
            c.Fill(Shape.Ring(nx, 96, 24, 3.5f), accent.Equals(Rgba.White) ? stripe : accent);
            Icons.Number(c, team + 1, nx, 96, 24, Rgba.Rgb(40, 40, 40));
        }
        // Flag patch on the bonnet.
        var patch = Shape.Rect(S / 2 - 27, 24, 54, 36, 5);
        c.Shadow(patch, 0, 2, 3, Rgba.Black.WithAlpha(0.4f));
        c.DrawImage(flag, S / 2 - 27, 24, 54, 36, patch);
        // Vents and panel seams.
        for (int i = 0; i < 4; i++) c.Fill(Shape.Rect(S / 2 - 30 + i * 16, 208, 12, 5, 2.5f), Rgba.Black.WithAlpha(0.35f));
        c.Fill(Shape.Rect(0, 126, S, 1.5f), Rgba.Black.WithAlpha(0.12f));
        return c;
    }
}
