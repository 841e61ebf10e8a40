/*
 * Builds the pictures as SVG text in code and writes them to the app and backend folders,
 * overwriting what is there. The top-level statements ask Art for each picture: Trophy and Body
 * return finished documents, while movements are Drawing delegates that append shapes to a
 * StringBuilder. Card wraps one such drawing, plain or mirrored, and Workout tiles up to four;
 * both finish in Frame. Figures are posed by angles and painted with a Look, and later shapes
 * cover earlier ones, so the order of the append calls is part of the picture. Only the local
 * Write also renders a PNG.
 */
#:project ../../src/Engine/Engine.csproj
// Draws the app's own pictures as SVG and rasterizes the ones the backend serves to PNG:
//   src/App/assets/art/trophies/trophy-0..4.svg  today's and previous days' trophies, lowest first
//   src/App/assets/art/body.svg                   the body picture of the joint step
//   src/Backend/Seed/Pictures/*.svg + *.png       the robot at the start (pale) and end (solid) of each
//                                                 catalogue movement, and one picture per seeded workout
// Run from the repository root:  dotnet run tools/art/GenerateArt.cs
using System.Globalization;
using System.Text;
using Movra.Engine.Assets;
using SkiaSharp;

var root = Directory.GetCurrentDirectory();
// The paths below are built from the working directory, so a run from elsewhere stops with exit
// code 2 before a folder is created.
if (!File.Exists(Path.Combine(root, "Movra.sln"))) { Console.Error.WriteLine("Run from the repository root."); return 2; }
string appArt = Path.Combine(root, "src/App/assets/art");
string seed = Path.Combine(root, "src/Backend/Seed/Pictures");
// Creating the trophies folder also creates the art folder above it, which body.svg needs.
Directory.CreateDirectory(Path.Combine(appArt, "trophies"));
Directory.CreateDirectory(seed);

for (int level = 0; level < 5; level++) File.WriteAllText(Path.Combine(appArt, "trophies", $"trophy-{level}.svg"), Art.Trophy(level));
File.WriteAllText(Path.Combine(appArt, "body.svg"), Art.Body());

var movements = Art.Movements();
// Ids 1 to 19 are the right side and id + 20 the left, so 1 pairs with 21 and 19 with 39. Id 40 is
// open play; a movement with id 20 would have its mirror image overwritten by it.
foreach (var (id, draw) in movements)
{
    Write($"exercise-{id}", Art.Card(draw, mirrored: false));
    Write($"exercise-{id + 20}", Art.Card(draw, mirrored: true));
}
Write("exercise-40", Art.Card(Art.OpenPlay, mirrored: false));
// The rows list right-side ids. Mirrored ids such as 21 are not keys of the dictionary and would
// throw on lookup; only 40 is handled apart. Workout draws no more than four entries of a row.
int[][] workouts = [[1, 2, 3, 6], [7, 8, 9, 19], [11, 12, 13, 14], [40]];
for (int w = 0; w < workouts.Length; w++)
    Write($"workout-{w + 1}", Art.Workout(workouts[w].Select(i => i == 40 ? Art.OpenPlay : movements[i]).ToArray()));
Console.WriteLine($"Wrote 5 trophies, the body and {movements.Count * 2 + 1 + workouts.Length} seeded pictures.");
return 0;

void Write(string name, string svg)
{
    File.WriteAllText(Path.Combine(seed, name + ".svg"), svg);
    var image = SvgRasterizer.Rasterize(svg, Art.W, Art.H);
    // The bytes from the rasterizer are copied in one block, so they have to be RGBA with
    // premultiplied alpha and unpadded rows, as declared here. For a 400 × 300 image that is
    // 480,000 bytes.
    var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
    using var bitmap = new SKBitmap(info);
    System.Runtime.InteropServices.Marshal.Copy(image.Rgba, 0, bitmap.GetPixels(), image.Rgba.Length);
    using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
    File.WriteAllBytes(Path.Combine(seed, name + ".png"), data.ToArray());
}

static class Art
{
    /// <summary>
    /// The canvas size is shared by Frame, the mirroring in Card and the rasterizer call. The
    /// figures use absolute coordinates made for 400 × 300, so changing it moves the frame and the
    /// ground line but not the robots.
    /// </summary>
    public const int W = 400, H = 300;
    const string Ink = "#124E55", Accent = "#E07A3F", Pale = "#C9D3D4", PaleInk = "#9FB0B2", Surface = "#FFFDF8", Line = "#E4DDCF", Visor = "#BFE7E4";

    /// <summary>
    /// Invariant culture keeps the decimal point: under a German locale 4.5 would come out as 4,5,
    /// which SVG reads as two numbers. Values are rounded to two decimals and trailing zeros are
    /// dropped.
    /// </summary>
    static string F(double v) => v.ToString("0.##", CultureInfo.InvariantCulture);
    /// <summary>
    /// Turns an angle into a unit step on the canvas, where y grows downwards: 0 is down, 90 right,
    /// 180 up and -90 left. Taking the sine for x and the cosine for y is what puts zero at
    /// straight down, where a limb hangs at rest.
    /// </summary>
    static (double x, double y) Dir(double deg) => (Math.Sin(deg * Math.PI / 180), Math.Cos(deg * Math.PI / 180));
    static (double x, double y) Along((double x, double y) p, double deg, double len) { var d = Dir(deg); return (p.x + d.x * len, p.y + d.y * len); }

    /// <summary>One drawing layer of a figure: pale for the start pose, solid for the end pose.</summary>
    public sealed record Look(string Body, string Limb, string Joint, bool Solid, bool Ghost = false);
    /// <summary>
    /// Body and Limb have the same colour here, so the start pose shows no highlighted part; End
    /// gives the moving limb the accent colour instead.
    /// </summary>
    static readonly Look Start = new(Pale, Pale, PaleInk, false);
    static readonly Look End = new(Ink, Accent, Ink, true);
    // The start pose's moving part alone, laid over the solid end pose so the body does not hide it.
    static readonly Look Ghost = new("none", "#9FB0B2", "none", false, Ghost: true);

    public delegate void Drawing(StringBuilder s);

    /// <summary>
    /// Round caps reach half the width beyond both ends, so two segments meeting at a joint leave
    /// no notch.
    /// </summary>
    static void Seg(StringBuilder s, (double x, double y) a, (double x, double y) b, string color, double width) =>
        s.Append($"<line x1='{F(a.x)}' y1='{F(a.y)}' x2='{F(b.x)}' y2='{F(b.y)}' stroke='{color}' stroke-width='{F(width)}' stroke-linecap='round'/>");
    static void Dot(StringBuilder s, (double x, double y) p, double r, string fill) => s.Append($"<circle cx='{F(p.x)}' cy='{F(p.y)}' r='{F(r)}' fill='{fill}'/>");
    static void Ring(StringBuilder s, (double x, double y) p, double r) =>
        s.Append($"<circle cx='{F(p.x)}' cy='{F(p.y)}' r='{F(r)}' fill='none' stroke='{Accent}' stroke-width='3' stroke-dasharray='5 4'/>");

    /// <summary>An arc with an arrowhead from angle <paramref name="from"/> to <paramref name="to"/> around <paramref name="c"/>.</summary>
    static void Arrow(StringBuilder s, (double x, double y) c, double r, double from, double to)
    {
        // The angles come from the caller and are not derived from the pose, so both must be
        // changed together. A trunk leaning forward by 70 points to 180 - 70 = 110, and its arrow
        // stops a little short at 118. Head tilt counts the other way: 25 points to 205.
        var a = Along(c, from, r);
        var b = Along(c, to, r);
        double sweepDeg = to - from;
        // Two end points and a radius fit both a short and a long arc, so SVG has to be told which
        // is meant. From 10 to 135 the turn is 125, which leaves both flags at 0.
        bool large = Math.Abs(sweepDeg) > 180;
        // Angles grow counterclockwise on screen (0 down, 90 right); SVG's sweep flag 1 is clockwise.
        int sweep = sweepDeg < 0 ? 1 : 0;
        s.Append($"<path d='M{F(a.x)} {F(a.y)} A{F(r)} {F(r)} 0 {(large ? 1 : 0)} {sweep} {F(b.x)} {F(b.y)}' fill='none' stroke='{Accent}' stroke-width='4' stroke-linecap='round' stroke-dasharray='2 9'/>");
        // Arrowhead along the tangent at the end point.
        double tangent = to + (sweepDeg > 0 ? 90 : -90);
        // The tip sits 4 units past the end of the arc. Its two edges run back 16 units at 30
        // degrees either side of the tangent, which gives an equilateral triangle.
        var tip = Along(b, tangent, 4);
        var l = Along(tip, tangent + 150, 16);
        var rr = Along(tip, tangent - 150, 16);
        s.Append($"<path d='M{F(tip.x)} {F(tip.y)} L{F(l.x)} {F(l.y)} L{F(rr.x)} {F(rr.y)} Z' fill='{Accent}'/>");
    }

    // ------------------------------------------------------------------ robot in front view

    public sealed record Front(double RUpper = 8, double RFore = 8, double LUpper = -8, double LFore = -8,
        double RThigh = 4, double RShin = 2, double LThigh = -4, double LShin = -2, double Head = 0);

    /// <summary>
    /// Neck is 84 above Hip, the same distance SideFigure uses for a standing robot, so marks
    /// placed at these two points fit both the front and the side view.
    /// </summary>
    static readonly (double x, double y) Hip = (200, 196), Neck = (200, 112);

    static void Head(StringBuilder s, (double x, double y) neck, double tilt, Look k, bool profile, bool moving = false)
    {
        // SVG turns clockwise for positive values, so the tilt is negated to match Dir. In the
        // side view, which faces right, 25 leans the head back and -35 leans it forward.
        s.Append($"<g transform='rotate({F(-tilt)} {F(neck.x)} {F(neck.y)})'>");
        string fill = moving ? k.Limb : k.Body;
        Seg(s, neck, (neck.x, neck.y - 10), fill, 10);
        s.Append($"<rect x='{F(neck.x - 22)}' y='{F(neck.y - 52)}' width='44' height='40' rx='12' fill='{fill}'/>");
        // The ghost stops here because the visor would otherwise be painted in the surface colour
        // over the solid face. The group has to be closed first, or the markup would be left
        // unbalanced.
        if (k.Ghost) { s.Append("</g>"); return; }
        if (profile) s.Append($"<rect x='{F(neck.x + 4)}' y='{F(neck.y - 42)}' width='20' height='12' rx='6' fill='{(k.Solid ? Visor : Surface)}'/>");
        else s.Append($"<rect x='{F(neck.x - 15)}' y='{F(neck.y - 42)}' width='30' height='12' rx='6' fill='{(k.Solid ? Visor : Surface)}'/>");
        Seg(s, (neck.x, neck.y - 52), (neck.x, neck.y - 62), k.Body, 4);
        Dot(s, (neck.x, neck.y - 64), 5, k.Solid ? Accent : k.Body);
        s.Append("</g>");
    }

    static void Limb(StringBuilder s, (double x, double y) from, double a1, double l1, double a2, double l2, string color, string joint, out (double x, double y) mid, out (double x, double y) end)
    {
        // Both angles are measured against the canvas, not against the previous segment. Angles 0
        // and 145 with lengths 44 and 40 from (200, 122) put the elbow at (200, 166) and the hand
        // near (222.9, 133.2). Changing the first angle shifts the second segment but does not
        // turn it.
        mid = Along(from, a1, l1);
        end = Along(mid, a2, l2);
        Seg(s, from, mid, color, 14);
        Seg(s, mid, end, color, 12);
        // The joints come after the segments so that they stay visible on top.
        Dot(s, from, 8, joint);
        Dot(s, mid, 7, joint);
        Dot(s, end, 8, color);
    }

    static void FrontFigure(StringBuilder s, Front p, Look k, string moving)
    {
        // Right and left are the robot's own, so its right side has the smaller x: right shoulder
        // (164, 120), left shoulder (236, 120). For the right limbs a more negative angle
        // therefore leads away from the body.
        var rs = (Neck.x - 36, Neck.y + 8); var ls = (Neck.x + 36, Neck.y + 8);
        var rh = (Hip.x - 16, Hip.y); var lh = (Hip.x + 16, Hip.y);
        // Parts are matched by name, and a name that fits none leaves the figure in the body
        // colour without an error. Under the Ghost look the body colour is none, so just the named
        // part shows up.
        string Col(string part) => moving == part ? k.Limb : k.Body;
        // Legs go first, then torso and head, then the arms, so an arm that crosses the body stays
        // in front of it.
        Limb(s, rh, p.RThigh, 48, p.RShin, 46, Col("rleg"), k.Joint, out _, out _);
        Limb(s, lh, p.LThigh, 48, p.LShin, 46, Col("lleg"), k.Joint, out _, out _);
        s.Append($"<rect x='{F(Neck.x - 30)}' y='{F(Neck.y)}' width='60' height='{F(Hip.y - Neck.y + 8)}' rx='16' fill='{k.Body}'/>");
        if (k.Solid) s.Append($"<circle cx='{F(Neck.x)}' cy='{F(Neck.y + 34)}' r='9' fill='{Accent}'/>");
        Head(s, Neck, p.Head, k, false, moving == "head");
        Limb(s, rs, p.RUpper, 44, p.RFore, 40, Col("rarm"), k.Joint, out _, out _);
        Limb(s, ls, p.LUpper, 44, p.LFore, 40, Col("larm"), k.Joint, out _, out _);
    }

    // ------------------------------------------------------------------ robot in side view (facing right)

    public sealed record Side(double Upper = 0, double Fore = 0, double Thigh = 0, double Shin = 0, double Foot = 90,
        double Trunk = 0, double Head = 0, double BackThigh = 0, double BackShin = 0, bool Seated = false);

    static void SideFigure(StringBuilder s, Side p, Look k, string moving)
    {
        (double x, double y) hip = p.Seated ? (190.0, 176.0) : Hip;
        string Col(string part) => moving == part ? k.Limb : k.Body;
        // far leg, then near leg
        Limb(s, hip, p.BackThigh, 48, p.BackShin, 46, k.Ghost ? "none" : k.Solid ? PaleInk : Pale, k.Joint, out _, out var farFoot);
        Seg(s, farFoot, Along(farFoot, 90, 16), k.Ghost ? "none" : k.Solid ? PaleInk : Pale, 10);
        Limb(s, hip, p.Thigh, 48, p.Shin, 46, Col("leg"), k.Joint, out _, out var foot);
        Seg(s, foot, Along(foot, p.Foot, 16), Col("leg"), 10);
        // Trunk turns clockwise about the hip, so positive values lean forward, the opposite sense
        // to the limb angles. Torso, head and arm are inside the group and move along; the legs
        // are outside and keep their place.
        s.Append($"<g transform='rotate({F(p.Trunk)} {F(hip.x)} {F(hip.y)})'>");
        var neck = (hip.x, hip.y - 84);
        s.Append($"<rect x='{F(hip.x - 20)}' y='{F(neck.Item2)}' width='40' height='92' rx='16' fill='{(moving == "trunk" ? k.Limb : k.Body)}'/>");
        Head(s, neck, p.Head, k, true, moving == "head");
        // Adding Trunk cancels the group's rotation, so the arm angles stay relative to the
        // canvas. At Trunk 70 and Upper 0 the arm is drawn at 70 and turned back by 70: it hangs
        // straight down from the lowered shoulder.
        Limb(s, (neck.Item1, neck.Item2 + 10), p.Upper + p.Trunk, 44, p.Fore + p.Trunk, 40, Col("arm"), k.Joint, out _, out _);
        s.Append("</g>");
    }

    // ------------------------------------------------------------------ top view (facing up)

    static void TopFigure(StringBuilder s, double armUpper, double armFore, bool foreOnly, double headTurn, Look k, bool armMoves)
    {
        var c = (200.0, 180.0);
        // Seen from above: a shadow on the floor round the figure and an eye looking down in the corner.
        if (k.Solid)
        {
            // Only the solid pose draws the surroundings, so they appear once per picture and lie
            // under the solid robot.
            s.Append($"<ellipse cx='200' cy='184' rx='120' ry='96' fill='{Line}' opacity='0.45'/>");
            s.Append($"<path d='M40 56 Q64 36 88 56 Q64 76 40 56 Z' fill='{Surface}' stroke='{PaleInk}' stroke-width='3'/>");
            s.Append($"<circle cx='64' cy='56' r='7' fill='{Ink}'/>");
            s.Append($"<line x1='64' y1='74' x2='64' y2='100' stroke='{PaleInk}' stroke-width='3' stroke-dasharray='4 5'/>");
            s.Append($"<path d='M57 96 L64 108 L71 96 Z' fill='{PaleInk}'/>");
        }
        // Seen from above and facing up, the robot's right shoulder has the larger x, unlike in
        // the front view. Forward is 180 here.
        var rs = (c.Item1 + 52, c.Item2);
        var ls = (c.Item1 - 52, c.Item2);
        Seg(s, ls, Along(ls, 180, 26), k.Body, 14); // the other arm, held forward a little
        if (foreOnly)
        {
            // With the forearm alone in motion armUpper is ignored. The elbow lands on (256, 188),
            // the point where movement 6 places its ring and arrow.
            var elbow = (rs.Item1 + 4, rs.Item2 + 8);
            Dot(s, rs, 9, k.Body);
            Seg(s, elbow, Along(elbow, armFore, 58), armMoves ? k.Limb : k.Body, 13);
            Dot(s, elbow, 8, k.Joint);
        }
        else
        {
            // The straight arm uses armUpper for both segments, and armFore is ignored.
            Limb(s, rs, armUpper, 58, armUpper, 50, armMoves ? k.Limb : k.Body, k.Joint, out _, out _);
        }
        // The shoulder bar covers the inner ends of the arms, so it has to follow them.
        s.Append($"<rect x='{F(c.Item1 - 60)}' y='{F(c.Item2 - 16)}' width='120' height='32' rx='16' fill='{k.Body}'/>");
        s.Append($"<g transform='rotate({F(-headTurn)} {F(c.Item1)} {F(c.Item2)})'>");
        s.Append($"<path d='M{F(c.Item1 - 9)} {F(c.Item2 - 22)} L{F(c.Item1)} {F(c.Item2 - 40)} L{F(c.Item1 + 9)} {F(c.Item2 - 22)} Z' fill='{(k.Solid ? Accent : k.Body)}'/>");
        // When the arm does not move, the head is the moving part and takes the limb colour. A
        // positive headTurn looks to the robot's left.
        Dot(s, c, 24, armMoves ? k.Body : k.Limb);
        s.Append($"<rect x='{F(c.Item1 - 14)}' y='{F(c.Item2 - 22)}' width='28' height='9' rx='4' fill='{(k.Solid ? Visor : Surface)}'/>");
        s.Append("</g>");
    }

    // ------------------------------------------------------------------ close-ups of forearm and hand, shin and foot

    static void Forearm(StringBuilder s, Look k) => Seg(s, (70, 160), (220, 160), k.Body, 26);

    static void HandSide(StringBuilder s, double angle, Look k)
    {
        // The pivot is the wrist at (224, 160), just past the end of the forearm. The angle is
        // passed on as SVG counts it, clockwise, so -50 lifts the hand and 50 lowers it.
        s.Append($"<g transform='rotate({F(angle)} 224 160)'>");
        s.Append($"<rect x='222' y='146' width='78' height='28' rx='13' fill='{k.Limb}'/>");
        s.Append($"<rect x='236' y='138' width='30' height='12' rx='6' fill='{k.Limb}'/>");
        s.Append("</g>");
        Dot(s, (224, 160), 10, k.Joint);
    }

    static void HandTop(StringBuilder s, double angle, Look k)
    {
        s.Append($"<g transform='rotate({F(angle)} 224 160)'>");
        s.Append($"<rect x='222' y='134' width='70' height='52' rx='18' fill='{k.Limb}'/>");
        s.Append($"<rect x='232' y='112' width='36' height='16' rx='8' fill='{k.Limb}' transform='rotate(-20 232 120)'/>");
        // The fingers start at y 138, 150, 162 and 174 and are 9 high, so they stay within the
        // back of the hand, which spans 134 to 186.
        for (int i = 0; i < 4; i++) s.Append($"<rect x='284' y='{F(138 + i * 12)}' width='30' height='9' rx='4.5' fill='{k.Limb}'/>");
        s.Append("</g>");
        Dot(s, (224, 160), 10, k.Joint);
    }

    static void Palm(StringBuilder s, bool up, Look k)
    {
        if (up)
        {
            s.Append($"<ellipse cx='262' cy='160' rx='44' ry='30' fill='{k.Limb}'/>");
            s.Append($"<ellipse cx='258' cy='160' rx='22' ry='15' fill='{(k.Solid ? "#F6C9A8" : Surface)}'/>");
        }
        else
        {
            // The turn of the forearm is shown by flattening: the half-width stays 44 while the
            // half-height falls from 30 to 11.
            s.Append($"<ellipse cx='262' cy='160' rx='44' ry='11' fill='{k.Limb}'/>");
        }
        Dot(s, (222, 160), 10, k.Joint);
    }

    static void FootSide(StringBuilder s, double angle, Look k)
    {
        Seg(s, (190, 40), (190, 170), k.Body, 26);
        // Negated, unlike in HandSide, so that a positive angle lifts the toes: movement 11 goes
        // from -40, pointing down, to 22.
        s.Append($"<g transform='rotate({F(-angle)} 190 176)'>");
        s.Append($"<rect x='176' y='164' width='110' height='30' rx='14' fill='{k.Limb}'/>");
        s.Append("</g>");
        Dot(s, (190, 176), 11, k.Joint);
    }

    static void FootFront(StringBuilder s, double angle, Look k)
    {
        Seg(s, (200, 40), (200, 176), k.Body, 30);
        s.Append($"<g transform='rotate({F(angle)} 200 186)'>");
        s.Append($"<path d='M150 214 Q150 180 200 180 Q250 180 250 214 Z' fill='{k.Limb}'/>");
        s.Append("</g>");
        Dot(s, (200, 182), 11, k.Joint);
    }

    static void Hand(StringBuilder s, bool fist, Look k)
    {
        s.Append($"<rect x='152' y='150' width='96' height='96' rx='28' fill='{k.Body}'/>");
        Seg(s, (200, 246), (200, 292), k.Body, 40);
        if (fist)
        {
            for (int i = 0; i < 4; i++) s.Append($"<rect x='{F(154 + i * 24)}' y='132' width='22' height='40' rx='11' fill='{k.Limb}'/>");
            s.Append($"<rect x='226' y='176' width='44' height='22' rx='11' fill='{k.Limb}' transform='rotate(-30 226 186)'/>");
        }
        else
        {
            // Both lengths end at y 152 (52 + 100 and 64 + 88), just inside the palm that starts
            // at 150. To change a finger's length, adjust y and height together, or it comes loose
            // from the hand.
            for (int i = 0; i < 4; i++) s.Append($"<rect x='{F(154 + i * 24)}' y='{F(i is 1 or 2 ? 52 : 64)}' width='20' height='{F(i is 1 or 2 ? 100 : 88)}' rx='10' fill='{k.Limb}'/>");
            s.Append($"<rect x='240' y='170' width='62' height='22' rx='11' fill='{k.Limb}' transform='rotate(-40 240 180)'/>");
        }
    }

    // ------------------------------------------------------------------ the catalogue

    static Drawing Pair(Action<StringBuilder, Look> pose0, Action<StringBuilder, Look> pose1, Action<StringBuilder> marks) => s =>
    {
        // Nothing is drawn until the returned delegate is called, so one movement can be rendered
        // plain, mirrored or scaled down. The solid pose goes first and the ghost adds its moving
        // part on top, so both poses have to name the same part.
        pose1(s, End);
        s.Append("<g opacity='0.9'>");
        pose0(s, Ghost);
        s.Append("</g>");
        marks(s);
    };

    // Close-ups: the start pose in pale behind the end pose, as the parts hardly overlap.
    static Drawing Behind(Action<StringBuilder, Look> pose0, Action<StringBuilder, Look> pose1, Action<StringBuilder> marks) => s =>
    {
        pose0(s, Start);
        pose1(s, End);
        marks(s);
    };

    /// <summary>
    /// Repeats the right shoulder that FrontFigure computes, (164, 120). The two have to change
    /// together, or ring and arrow leave the joint.
    /// </summary>
    static (double x, double y) RShoulder => (Neck.x - 36, Neck.y + 8);
    /// <summary>
    /// The point where SideFigure puts the shoulder of a standing robot with an upright trunk: 196
    /// - 84 + 10 = 122.
    /// </summary>
    static readonly (double x, double y) SideShoulder = (200, 122);

    /// <summary>The right-side movements by exercise id; the left side is the mirror image.</summary>
    public static Dictionary<int, Drawing> Movements() => new()
    {
        [1] = Pair((s, k) => SideFigure(s, new Side(Upper: 0, Fore: 0), k, "arm"), (s, k) => SideFigure(s, new Side(Upper: 0, Fore: 145), k, "arm"),
            s => { Ring(s, (200, 176), 16); Arrow(s, (200, 176), 52, 10, 135); }),
        [2] = Pair((s, k) => FrontFigure(s, new Front(RUpper: -8, RFore: -8), k, "rarm"), (s, k) => FrontFigure(s, new Front(RUpper: -165, RFore: -170), k, "rarm"),
            s => { Ring(s, RShoulder, 16); Arrow(s, RShoulder, 96, -22, -150); }),
        [3] = Pair((s, k) => SideFigure(s, new Side(Upper: 0, Fore: 0), k, "arm"), (s, k) => SideFigure(s, new Side(Upper: 165, Fore: 170), k, "arm"),
            s => { Ring(s, SideShoulder, 16); Arrow(s, SideShoulder, 96, 20, 150); }),
        [4] = Pair((s, k) => TopFigure(s, 180, 0, false, 0, k, true), (s, k) => TopFigure(s, 90, 0, false, 0, k, true),
            s => { Ring(s, (252, 180), 16); Arrow(s, (252, 180), 92, 168, 102); }),
        [5] = s =>
        {
            // A closed path has no separate start pose, so a single solid figure is drawn and the
            // dashed ellipse shows the way of the hand.
            FrontFigure(s, new Front(RUpper: -90, RFore: -90), End, "rarm");
            Ring(s, RShoulder, 16);
            // The arm is 44 + 40 = 84 long, so from (164, 120) at -90 the hand is at (80, 120).
            var hand = Along(RShoulder, -90, 84);
            s.Append($"<ellipse cx='{F(hand.x)}' cy='{F(hand.y)}' rx='20' ry='46' fill='none' stroke='{Accent}' stroke-width='4' stroke-dasharray='2 9' stroke-linecap='round'/>");
            s.Append($"<path d='M{F(hand.x + 14)} {F(hand.y - 52)} l12 8 l-14 6 Z' fill='{Accent}'/>");
        },
        [6] = Pair((s, k) => TopFigure(s, 0, 180, true, 0, k, true), (s, k) => TopFigure(s, 0, 105, true, 0, k, true),
            s => { Ring(s, (256, 188), 14); Arrow(s, (256, 188), 70, 168, 115); }),
        [7] = Behind((s, k) => { Forearm(s, k); Palm(s, false, k); }, (s, k) => { Forearm(s, k); Palm(s, true, k); },
            s => { s.Append($"<path d='M190 104 A28 60 0 0 1 190 216' fill='none' stroke='{Accent}' stroke-width='4' stroke-dasharray='2 9' stroke-linecap='round'/><path d='M176 214 l18 10 l0 -20 Z' fill='{Accent}'/>"); }),
        [8] = Behind((s, k) => { Forearm(s, k); HandSide(s, -50, k); }, (s, k) => { Forearm(s, k); HandSide(s, 50, k); },
            s => { Ring(s, (224, 160), 18); Arrow(s, (224, 160), 96, 145, 35); }),
        [9] = Behind((s, k) => { Forearm(s, k); HandTop(s, -25, k); }, (s, k) => { Forearm(s, k); HandTop(s, 25, k); },
            s => { Ring(s, (224, 160), 18); Arrow(s, (224, 160), 110, 117, 63); }),
        [10] = Behind((s, k) => FootFront(s, -22, k), (s, k) => FootFront(s, 22, k),
            s => { Ring(s, (200, 182), 18); Arrow(s, (200, 182), 76, -50, 50); }),
        [11] = Behind((s, k) => FootSide(s, -40, k), (s, k) => FootSide(s, 22, k),
            s => { Ring(s, (190, 176), 18); Arrow(s, (190, 176), 104, 50, 112); }),
        [12] = Pair((s, k) => { Chair(s); SideFigure(s, new Side(Thigh: 90, Shin: 90, Foot: 180, BackThigh: 90, BackShin: 0, Seated: true, Upper: 10, Fore: 60), k, "leg"); },
            (s, k) => SideFigure(s, new Side(Thigh: 90, Shin: -5, Foot: 90, BackThigh: 90, BackShin: 0, Seated: true, Upper: 10, Fore: 60), k, "leg"),
            s => { Ring(s, (238, 176), 16); Arrow(s, (238, 176), 50, 80, 5); }),
        [13] = Pair((s, k) => SideFigure(s, new Side(Thigh: -22, Shin: -22), k, "leg"), (s, k) => SideFigure(s, new Side(Thigh: 45, Shin: 40), k, "leg"),
            s => { Ring(s, Hip, 16); Arrow(s, Hip, 82, -18, 40); }),
        [14] = Pair((s, k) => FrontFigure(s, new Front(RThigh: 2, RShin: 2), k, "rleg"), (s, k) => FrontFigure(s, new Front(RThigh: -42, RShin: -42), k, "rleg"),
            s => { Ring(s, (184, 196), 14); Arrow(s, (184, 196), 84, -4, -38); }),
        [15] = Pair((s, k) => SideFigure(s, new Side(Trunk: -12, Upper: 0, Fore: 0), k, "trunk"), (s, k) => SideFigure(s, new Side(Trunk: 70, Upper: 0, Fore: 0), k, "trunk"),
            s => { Ring(s, Hip, 16); Arrow(s, Hip, 112, 180 + 12, 180 - 62); }),
        [16] = Pair((s, k) => SideFigure(s, new Side(Head: 25), k, "head"), (s, k) => SideFigure(s, new Side(Head: -35), k, "head"),
            s => { Ring(s, Neck, 14); Arrow(s, Neck, 70, 180 + 22, 180 - 32); }),
        [17] = Behind((s, k) => TopFigure(s, 180, 0, false, 55, k, false), (s, k) => TopFigure(s, 180, 0, false, -55, k, false),
            s => { Ring(s, (200, 180), 30); Arrow(s, (200, 180), 60, 180 + 50, 180 - 50); }),
        [18] = Pair((s, k) => FrontFigure(s, new Front(Head: 24), k, "head"), (s, k) => FrontFigure(s, new Front(Head: -24), k, "head"),
            s => { Ring(s, Neck, 14); Arrow(s, Neck, 78, 180 + 26, 180 - 26); }),
        [19] = Behind((s, k) => Hand(s, false, k), (s, k) => Hand(s, true, k),
            s => { Arrow(s, (200, 190), 118, 150, 200); }),
    };

    static void Chair(StringBuilder s)
    {
        // The chair takes no Look and is drawn by the start pose of movement 12 alone, so it
        // appears once. The seat starts at y 184, 8 below the hip of the seated robot at 176.
        s.Append($"<rect x='150' y='184' width='70' height='10' rx='4' fill='{Line}'/><rect x='150' y='110' width='10' height='80' rx='4' fill='{Line}'/>");
        s.Append($"<rect x='154' y='190' width='8' height='80' fill='{Line}'/><rect x='208' y='190' width='8' height='80' fill='{Line}'/>");
    }

    /// <summary>Open play: the robot with arms raised and a star.</summary>
    public static void OpenPlay(StringBuilder s)
    {
        // Having the shape of a Drawing, this method can be handed to Card and Workout like a
        // catalogue entry. No moving part is named, so the raised arms keep the body colour.
        FrontFigure(s, new Front(RUpper: -140, RFore: -160, LUpper: 140, LFore: 160, RThigh: 12, LThigh: -12), End, "");
        Star(s, 320, 70, 26, Accent);
        Star(s, 86, 96, 16, Accent);
    }

    static void Star(StringBuilder s, double cx, double cy, double r, string fill)
    {
        var p = new StringBuilder();
        for (int i = 0; i < 10; i++)
        {
            // Ten points alternate between the outer radius and 0.45 of it, which makes five
            // spikes.
            double rad = i % 2 == 0 ? r : r * 0.45;
            // An ordinary angle in radians, not one for Dir: steps of 36 degrees from -90, which
            // is up on this canvas. For a star at (320, 70) with radius 26 the first point is
            // (320, 44) and the second about (326.88, 60.53).
            double a = Math.PI / 5 * i - Math.PI / 2;
            p.Append(i == 0 ? 'M' : 'L').Append(F(cx + rad * Math.Cos(a))).Append(' ').Append(F(cy + rad * Math.Sin(a))).Append(' ');
        }
        s.Append($"<path d='{p}Z' fill='{fill}'/>");
    }

    /// <summary>
    /// Background and ground line come before the content, so the figures stand in front of them.
    /// The ground line lies at 300 - 28 = 272.
    /// </summary>
    static string Frame(string inner) =>
        $"<svg xmlns='http://www.w3.org/2000/svg' width='{W}' height='{H}' viewBox='0 0 {W} {H}'>" +
        $"<rect x='2' y='2' width='{W - 4}' height='{H - 4}' rx='22' fill='{Surface}' stroke='{Line}' stroke-width='3'/>" +
        $"<line x1='40' y1='{H - 28}' x2='{W - 40}' y2='{H - 28}' stroke='{Line}' stroke-width='4' stroke-linecap='round'/>" +
        inner + "</svg>";

    /// <summary>One movement as a picture; the left side is drawn as the mirror image of the right.</summary>
    public static string Card(Drawing draw, bool mirrored)
    {
        var s = new StringBuilder();
        // The mirror maps x to 400 - x, so the right shoulder at 164 moves to 236, and rings and
        // arrows move along with it. Without the shift by W the flipped drawing would lie left of
        // the canvas.
        s.Append(mirrored ? $"<g transform='translate({W} 0) scale(-1 1)'>" : "<g>");
        draw(s);
        s.Append("</g>");
        return Frame(s.ToString());
    }

    /// <summary>A workout: its movements side by side, at most four.</summary>
    public static string Workout(Drawing[] parts)
    {
        var s = new StringBuilder();
        if (parts.Length == 1)
        {
            parts[0](s);
        }
        else
        {
            // Entries past the fourth are skipped without an error, and an empty array gives the
            // bare frame.
            for (int i = 0; i < parts.Length && i < 4; i++)
            {
                // Columns and rows of a two by two grid. A tile at 0.47 is 188 × 141, so steps of
                // 190 and 142 keep neighbours apart; the fourth starts at (200, 150) and ends at
                // (388, 291), inside the canvas.
                double x = 10 + (i % 2) * 190, y = 8 + (i / 2) * 142;
                s.Append($"<g transform='translate({F(x)} {F(y)}) scale(0.47)'>");
                parts[i](s);
                s.Append("</g>");
            }
        }
        return Frame(s.ToString());
    }

    // ------------------------------------------------------------------ trophies and the body

    /// <summary>Trophy of level 0 (not begun: an outline) to 4 (the top: gold with a star and laurels).</summary>
    public static string Trophy(int level)
    {
        // Both arrays are indexed by level, so a value outside 0 to 4 throws. Levels 3 and 4 share
        // their colours and differ by the laurels and the star.
        string[] fills = ["none", "#C98A4B", "#B9C3C9", "#F2B630", "#F2B630"];
        string[] edges = ["#A9B6B8", "#8E5A2B", "#7D8B93", "#B77F00", "#B77F00"];
        string fill = fills[level], edge = edges[level];
        var s = new StringBuilder();
        s.Append("<svg xmlns='http://www.w3.org/2000/svg' width='200' height='220' viewBox='0 0 200 220'>");
        if (level == 4)
        {
            for (int side = -1; side <= 1; side += 2)
                for (int i = 0; i < 5; i++)
                {
                    // Five leaves per side, at 200, 174, 148, 122 and 96 degrees, drawn before the
                    // cup so that it covers them. The factors of -1 make side 1 the right half and
                    // add the sine to y: the first leaf sits near (175.2, 92.7), the last near
                    // (108.4, 191.6), below the base.
                    double a = (200 - i * 26) * Math.PI / 180;
                    double cx = 100 + side * 80 * Math.Cos(a) * -1, cy = 118 - 74 * Math.Sin(a) * -1;
                    s.Append($"<ellipse cx='{F(cx)}' cy='{F(cy)}' rx='9' ry='17' fill='#5E9E6E' transform='rotate({F(side * (20 + i * 24))} {F(cx)} {F(cy)})'/>");
                }
        }
        string dash = level == 0 ? " stroke-dasharray='8 6'" : "";
        s.Append($"<path d='M52 34 Q16 36 22 70 Q28 100 62 104' fill='none' stroke='{edge}' stroke-width='8'{dash}/>");
        s.Append($"<path d='M148 34 Q184 36 178 70 Q172 100 138 104' fill='none' stroke='{edge}' stroke-width='8'{dash}/>");
        s.Append($"<path d='M46 24 H154 V60 Q154 124 100 130 Q46 124 46 60 Z' fill='{fill}' stroke='{edge}' stroke-width='6'{dash}/>");
        s.Append($"<rect x='88' y='128' width='24' height='34' fill='{fill}' stroke='{edge}' stroke-width='6'{dash}/>");
        s.Append($"<rect x='58' y='160' width='84' height='22' rx='6' fill='{fill}' stroke='{edge}' stroke-width='6'{dash}/>");
        s.Append($"<rect x='44' y='182' width='112' height='24' rx='8' fill='{(level == 0 ? "none" : "#124E55")}' stroke='{(level == 0 ? edge : "#124E55")}' stroke-width='4'{dash}/>");
        if (level > 0) s.Append("<path d='M66 40 Q62 80 84 108' fill='none' stroke='#FFFFFF' stroke-opacity='0.55' stroke-width='8' stroke-linecap='round'/>");
        if (level == 4) Star(s, 100, 72, 26, "#FFFFFF");
        s.Append("</svg>");
        return s.ToString();
    }

    /// <summary>A friendly body seen from the front, 300 × 500; its joints sit where the joint buttons are placed.</summary>
    public static string Body()
    {
        const string skin = "#CFE3E0", edge = "#8FB5B0";
        var s = new StringBuilder();
        s.Append("<svg xmlns='http://www.w3.org/2000/svg' width='300' height='500' viewBox='0 0 300 500'>");
        void Part((double, double) a, (double, double) b, double w)
        {
            // The outline is a wider stroke under the skin: 6 more in width leaves a border of 3
            // on either side, so a 40 wide thigh is backed by 46. Swapping the two calls would
            // hide the skin.
            Seg(s, a, b, edge, w + 6);
            Seg(s, a, b, skin, w);
        }
        // legs: hips (123,250)/(177,250), knees (124.5,350)/(175.5,350), ankles (126,442.5)/(174,442.5)
        Part((123, 246), (124.5, 350), 40); Part((124.5, 350), (126, 442), 32);
        Part((177, 246), (175.5, 350), 40); Part((175.5, 350), (174, 442), 32);
        s.Append($"<path d='M126 442 Q100 470 112 474 L140 474 Q140 456 126 442 Z' fill='{skin}' stroke='{edge}' stroke-width='3'/>");
        s.Append($"<path d='M174 442 Q200 470 188 474 L160 474 Q160 456 174 442 Z' fill='{skin}' stroke='{edge}' stroke-width='3'/>");
        // arms: shoulders (100.5,107.5)/(199.5,107.5), elbows (85.5,177.5)/(214.5,177.5), wrists (73.5,237.5)/(226.5,237.5)
        Part((100.5, 107.5), (85.5, 177.5), 30); Part((85.5, 177.5), (73.5, 237.5), 24);
        Part((199.5, 107.5), (214.5, 177.5), 30); Part((214.5, 177.5), (226.5, 237.5), 24);
        // The top of the hand, 262 - 24 = 238, meets the wrist at 237.5 and covers the round end
        // of the forearm.
        s.Append($"<ellipse cx='68' cy='262' rx='15' ry='24' fill='{skin}' stroke='{edge}' stroke-width='3'/>");
        s.Append($"<ellipse cx='232' cy='262' rx='15' ry='24' fill='{skin}' stroke='{edge}' stroke-width='3'/>");
        // torso and neck
        s.Append($"<path d='M100 96 Q150 86 200 96 Q210 170 190 262 Q150 276 110 262 Q90 170 100 96 Z' fill='{skin}' stroke='{edge}' stroke-width='3'/>");
        // The neck is drawn over the torso's upper edge to break the outline there, and the head
        // that follows covers its top end.
        Part((150, 70), (150, 96), 26);
        s.Append($"<circle cx='150' cy='44' r='32' fill='{skin}' stroke='{edge}' stroke-width='3'/>");
        s.Append($"<circle cx='139' cy='40' r='3.5' fill='{edge}'/><circle cx='161' cy='40' r='3.5' fill='{edge}'/>");
        s.Append($"<path d='M138 54 Q150 62 162 54' fill='none' stroke='{edge}' stroke-width='3' stroke-linecap='round'/>");
        s.Append("</svg>");
        return s.ToString();
    }
}
