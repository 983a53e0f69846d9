// Draws the game's desktop icon (the window icon's glossy pink balloon on its string) as a 256x256 PNG.
// Run from the repository root:  dotnet run tools/release/DrawIcon.cs [output.png]
#:project ../../platform/Platform.csproj
using Relay.Platform.Rendering;

const int Size = 256;
var output = args.Length > 0 ? args[0] : "tools/release/balloon-relay.png";
var pixels = new byte[Size * Size * 4];

// Each shape is sampled 4x4 times a pixel so its edge is smooth; later shapes cover earlier ones.
var shapes = new (Func<double, double, bool> Inside, byte R, byte G, byte B)[]
{
    ((x, y) => DistanceToSegment(x, y, 128, 184, 120, 250) < 4.5, 90, 90, 110),
    ((x, y) => InTriangle(x, y, (128, 166), (110, 198), (146, 198)), 236, 84, 132),
    ((x, y) => Distance(x, y, 128, 96) < 86, 236, 84, 132),
    ((x, y) => Distance(x, y, 128, 96) < 74, 255, 120, 160),
    ((x, y) => Distance(x, y, 96, 60) < 24, 255, 214, 228),
};

for (var py = 0; py < Size; py++)
{
    for (var px = 0; px < Size; px++)
    {
        double r = 0, g = 0, b = 0, a = 0;
        for (var sy = 0; sy < 4; sy++)
        {
            for (var sx = 0; sx < 4; sx++)
            {
                var x = px + ((sx + 0.5) / 4);
                var y = py + ((sy + 0.5) / 4);
                for (var i = shapes.Length - 1; i >= 0; i--)
                {
                    if (shapes[i].Inside(x, y))
                    {
                        r += shapes[i].R;
                        g += shapes[i].G;
                        b += shapes[i].B;
                        a += 255;
                        break;
                    }
                }
            }
        }

        var o = ((py * Size) + px) * 4;
        var covered = a / 255;

        // Colour is averaged over the covered samples only, so edges fade out instead of darkening.
        pixels[o] = covered > 0 ? (byte)Math.Round(r / covered) : (byte)0;
        pixels[o + 1] = covered > 0 ? (byte)Math.Round(g / covered) : (byte)0;
        pixels[o + 2] = covered > 0 ? (byte)Math.Round(b / covered) : (byte)0;
        pixels[o + 3] = (byte)Math.Round(a / 16);
    }
}

File.WriteAllBytes(output, PngEncoder.Encode(pixels, Size, Size, 4));
Console.WriteLine($"Wrote {output}");

static double Distance(double x, double y, double cx, double cy) => Math.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy)));

static double DistanceToSegment(double x, double y, double ax, double ay, double bx, double by)
{
    var t = Math.Clamp((((x - ax) * (bx - ax)) + ((y - ay) * (by - ay))) / (((bx - ax) * (bx - ax)) + ((by - ay) * (by - ay))), 0, 1);
    return Distance(x, y, ax + (t * (bx - ax)), ay + (t * (by - ay)));
}

static bool InTriangle(double x, double y, (double X, double Y) a, (double X, double Y) b, (double X, double Y) c)
{
    double Side((double X, double Y) p, (double X, double Y) q) => ((q.X - p.X) * (y - p.Y)) - ((q.Y - p.Y) * (x - p.X));
    var s1 = Side(a, b);
    var s2 = Side(b, c);
    var s3 = Side(c, a);
    return (s1 >= 0 && s2 >= 0 && s3 >= 0) || (s1 <= 0 && s2 <= 0 && s3 <= 0);
}
