// Side views of the keypad's vehicles, facing right, drawn in a box about s wide centred at (cx, cy).
using SkiaSharp;

namespace ContentBuilder.Art;

/// <summary>
/// Paints a small cartoon vehicle, chosen by name, straight onto the caller's Skia canvas. Draw
/// turns the name into a run of filled shapes and strokes, handing whole car bodies to Car and most
/// tyres to Wheels, which Car also uses. Positions and sizes are fractions of s measured from (cx,
/// cy), with y growing downwards, so a picture scales and moves as one. There are no layers: later
/// calls paint over earlier ones, so the order of statements decides what is in front. The only
/// shared state is a few read-only colours and the name list, whose entries must match the cases in
/// Draw.
/// </summary>
public static class Vehicles
{
    /// <summary>The vehicles in the order of the keypad's vehicle sounds (key 0 first).</summary>
    public static readonly IReadOnlyList<string> Names =
    [
        "car", "police_car", "fire_engine", "steam_train", "train", "motorbike",
        "airplane", "boat", "truck", "bicycle", "helicopter", "race_car",
    ];

    /// <summary>
    /// Shared by the window panes of the different vehicles; the airplane's cockpit uses a darkened
    /// copy so that it shows up against the white fuselage.
    /// </summary>
    private static readonly SKColor Glass = new(0xB8, 0xEC, 0xFF);
    /// <summary>
    /// Fills the tyres in Wheels and strokes the bicycle's open rims, so changing it affects both.
    /// </summary>
    private static readonly SKColor Tyre = new(0x4A, 0x42, 0x5A);

    /// <summary>
    /// Names are matched exactly, including case and underscores. Adding a vehicle takes both an
    /// entry in Names and a case here. The canvas transform and clip are left alone, since every
    /// coordinate is already worked out from cx, cy and s.
    /// </summary>
    public static void Draw(SKCanvas c, string name, float cx, float cy, float s)
    {
        // Scales with the picture: s = 100 gives 2.8. Small details pass 0.5 to 0.7 of it so that
        // their edges don't swamp them.
        var o = s * 0.028f; // outline width
        switch (name)
        {
            case "car":
                Car(c, cx, cy, s, Palette.Red, o);
                break;
            case "police_car":
                // The whole car, wheels included, is painted first, so the beacons and the stripe
                // land on top of it. The beacons end at cy - 0.29s, just below the cabin's top at
                // cy - 0.3s, which leaves no gap.
                Car(c, cx, cy, s, Palette.Blue, o);
                Kit.Shape(c, Kit.RoundRect(cx - s * 0.1f, cy - s * 0.38f, s * 0.1f, s * 0.09f, s * 0.03f), Palette.Red, o);
                Kit.Shape(c, Kit.RoundRect(cx, cy - s * 0.38f, s * 0.1f, s * 0.09f, s * 0.03f), Palette.Blue, o);
                Kit.Flat(c, Kit.RoundRect(cx - s * 0.42f, cy + s * 0.02f, s * 0.84f, s * 0.07f, s * 0.03f), Palette.White);
                break;
            case "fire_engine":
                Kit.Shape(c, Kit.RoundRect(cx - s * 0.48f, cy - s * 0.16f, s * 0.96f, s * 0.34f, s * 0.08f), Palette.Red, o);
                // The cab reaches down to cy - 0.1s while the body starts at cy - 0.16s; this
                // overlap joins the two red parts.
                Kit.Shape(c, Kit.RoundRect(cx + s * 0.12f, cy - s * 0.34f, s * 0.34f, s * 0.24f, s * 0.07f), Palette.Red, o);
                Kit.Flat(c, Kit.RoundRect(cx + s * 0.22f, cy - s * 0.28f, s * 0.18f, s * 0.12f, s * 0.03f), Glass, o * 0.7f);
                using (var ladder = Kit.Stroke(Palette.White, s * 0.025f))
                {
                    c.DrawLine(cx - s * 0.44f, cy - s * 0.24f, cx + s * 0.06f, cy - s * 0.24f, ladder);
                    c.DrawLine(cx - s * 0.44f, cy - s * 0.32f, cx + s * 0.06f, cy - s * 0.32f, ladder);
                    // Six rungs between the rails: i = 0 stands at cx - 0.42s and i = 5 at cx +
                    // 0.03s, both inside the rails' span of -0.44s to 0.06s. A change to the count
                    // or the 0.09 step has to keep the last rung within that span.
                    for (var i = 0; i < 6; i++) c.DrawLine(cx - s * (0.42f - i * 0.09f), cy - s * 0.32f, cx - s * (0.42f - i * 0.09f), cy - s * 0.24f, ladder);
                }
                Kit.Shape(c, Kit.Circle(cx + s * 0.3f, cy - s * 0.38f, s * 0.05f), Palette.Yellow, o * 0.7f);
                Wheels(c, cx, cy + s * 0.2f, s, [-0.3f, 0.3f], 0.12f, o);
                break;
            case "steam_train":
                Kit.Shape(c, Kit.RoundRect(cx - s * 0.46f, cy - s * 0.12f, s * 0.66f, s * 0.28f, s * 0.12f), Palette.Green, o);
                // Painted after the boiler, whose last tenth of s (0.1s to 0.2s) it hides.
                Kit.Shape(c, Kit.RoundRect(cx + s * 0.1f, cy - s * 0.34f, s * 0.34f, s * 0.5f, s * 0.06f), Palette.Darker(Palette.Green, 0.15f), o);
                Kit.Flat(c, Kit.RoundRect(cx + s * 0.18f, cy - s * 0.27f, s * 0.18f, s * 0.13f, s * 0.03f), Glass, o * 0.7f);
                Kit.Shape(c, Kit.RoundRect(cx - s * 0.36f, cy - s * 0.3f, s * 0.1f, s * 0.2f, s * 0.03f), Palette.Ink, o * 0.6f, Palette.Darker(Palette.Ink));
                Kit.Cloud(c, cx - s * 0.3f, cy - s * 0.4f, s * 0.3f);
                // The only case that passes a hub colour; the others get the pale default from
                // Wheels.
                Wheels(c, cx, cy + s * 0.2f, s, [-0.32f, -0.08f, 0.26f], 0.11f, o, Palette.Red);
                break;
            case "train":
                Kit.Shape(c, Kit.RoundRect(cx - s * 0.5f, cy - s * 0.2f, s * 0.44f, s * 0.36f, s * 0.06f), Palette.Yellow, o);
                // A local declared directly in a case is in scope throughout the switch block, so
                // engine, bike and racer need different names. SKRect takes left, top, right,
                // bottom, unlike the x, y, width, height of Kit.RoundRect; both carriages
                // therefore end at cy + 0.16s.
                var engine = new SKPath();
                engine.AddRoundRect(new SKRect(cx - s * 0.02f, cy - s * 0.26f, cx + s * 0.5f, cy + s * 0.16f), s * 0.1f, s * 0.1f);
                Kit.Shape(c, engine, Palette.Purple, o);
                Kit.Flat(c, Kit.RoundRect(cx - s * 0.44f, cy - s * 0.13f, s * 0.14f, s * 0.12f, s * 0.03f), Glass, o * 0.7f);
                Kit.Flat(c, Kit.RoundRect(cx - s * 0.25f, cy - s * 0.13f, s * 0.14f, s * 0.12f, s * 0.03f), Glass, o * 0.7f);
                Kit.Flat(c, Kit.RoundRect(cx + s * 0.26f, cy - s * 0.19f, s * 0.18f, s * 0.14f, s * 0.05f), Glass, o * 0.7f);
                // The first two wheels fall under the carriage (-0.5s to -0.06s) and the last two
                // under the engine (-0.02s to 0.5s).
                Wheels(c, cx, cy + s * 0.2f, s, [-0.4f, -0.16f, 0.1f, 0.36f], 0.08f, o);
                break;
            case "motorbike":
                // Wheels come first here, so the body overlaps the tyres; the other cases that use
                // Wheels paint them over the bodywork.
                Wheels(c, cx, cy + s * 0.14f, s, [-0.3f, 0.3f], 0.16f, o);
                var bike = Kit.RoundPolygon([new(cx - s * 0.3f, cy + s * 0.1f), new(cx - s * 0.16f, cy - s * 0.12f),
                    new(cx + s * 0.18f, cy - s * 0.12f), new(cx + s * 0.32f, cy + s * 0.1f)], s * 0.06f);
                Kit.Shape(c, bike, Palette.Orange, o);
                Kit.Shape(c, Kit.RoundRect(cx - s * 0.22f, cy - s * 0.2f, s * 0.24f, s * 0.08f, s * 0.04f), Palette.Ink, o * 0.6f, Palette.Darker(Palette.Ink));
                using (var bar = Kit.Stroke(Palette.Ink, s * 0.04f)) c.DrawLine(cx + s * 0.18f, cy - s * 0.12f, cx + s * 0.26f, cy - s * 0.3f, bar);
                Kit.Shape(c, Kit.Circle(cx + s * 0.3f, cy - s * 0.05f, s * 0.05f), Palette.Yellow, o * 0.6f);
                break;
            case "airplane":
                // Wing and tail go down before the fuselage, which then covers their roots. The
                // wing's root lies on the centre line, so only the part below the ellipse stays
                // visible.
                Kit.Shape(c, Kit.RoundPolygon([new(cx - s * 0.08f, cy), new(cx - s * 0.2f, cy + s * 0.36f), new(cx + s * 0.06f, cy + s * 0.36f), new(cx + s * 0.14f, cy)], s * 0.05f), Palette.Blue, o);
                Kit.Shape(c, Kit.RoundPolygon([new(cx - s * 0.34f, cy - s * 0.02f), new(cx - s * 0.48f, cy - s * 0.3f), new(cx - s * 0.36f, cy - s * 0.3f), new(cx - s * 0.2f, cy - s * 0.04f)], s * 0.04f), Palette.Red, o);
                Kit.Shape(c, Kit.Ellipse(cx, cy, s * 0.48f, s * 0.12f), Palette.White, o, Palette.Darker(Palette.Blue, 0.3f));
                // Portholes are centred at -0.2s, -0.08s, 0.04s and 0.16s, which leaves the nose
                // free for the cockpit at 0.38s.
                for (var i = 0; i < 4; i++) Kit.Flat(c, Kit.Circle(cx - s * 0.2f + i * s * 0.12f, cy - s * 0.02f, s * 0.035f), Glass, o * 0.5f, Palette.Darker(Palette.Blue));
                Kit.Flat(c, Kit.Ellipse(cx + s * 0.38f, cy - s * 0.03f, s * 0.06f, s * 0.04f), Palette.Darker(Glass, 0.2f));
                break;
            case "boat":
                // Painted from back to front: sea, funnel, cabin, hull. Each part hides the foot
                // of the one before, and the hull dips 0.04s into the water, which begins at cy +
                // 0.22s.
                using (var sea = Kit.Fill(new SKColor(0x5A, 0xC8, 0xFA)))
                    c.DrawRect(cx - s * 0.5f, cy + s * 0.22f, s, s * 0.12f, sea);
                Kit.Shape(c, Kit.RoundRect(cx - s * 0.1f, cy - s * 0.38f, s * 0.12f, s * 0.24f, s * 0.03f), Palette.Red, o);
                Kit.Shape(c, Kit.RoundRect(cx - s * 0.26f, cy - s * 0.18f, s * 0.48f, s * 0.2f, s * 0.05f), Palette.White, o, Palette.Darker(Palette.Blue, 0.3f));
                for (var i = 0; i < 3; i++) Kit.Flat(c, Kit.Circle(cx - s * 0.16f + i * s * 0.14f, cy - s * 0.08f, s * 0.04f), Glass, o * 0.5f, Palette.Darker(Palette.Blue));
                Kit.Shape(c, Kit.RoundPolygon([new(cx - s * 0.48f, cy), new(cx + s * 0.48f, cy), new(cx + s * 0.34f, cy + s * 0.26f), new(cx - s * 0.36f, cy + s * 0.26f)], s * 0.05f), Palette.Red, o);
                break;
            case "truck":
                // The load box and the cab stand 0.02s apart and share a bottom edge at cy +
                // 0.14s, so the wheels must cover that line to carry both.
                Kit.Shape(c, Kit.RoundRect(cx - s * 0.48f, cy - s * 0.3f, s * 0.6f, s * 0.44f, s * 0.06f), Palette.Teal, o);
                Kit.Shape(c, Kit.RoundRect(cx + s * 0.14f, cy - s * 0.18f, s * 0.34f, s * 0.32f, s * 0.09f), Palette.Orange, o);
                Kit.Flat(c, Kit.RoundRect(cx + s * 0.26f, cy - s * 0.13f, s * 0.16f, s * 0.12f, s * 0.04f), Glass, o * 0.7f);
                Wheels(c, cx, cy + s * 0.18f, s, [-0.32f, -0.08f, 0.32f], 0.11f, o);
                break;
            case "bicycle":
                // Wheels would fill the discs, so the rims are stroked circles that let the
                // background show between the frame tubes.
                using (var frame = Kit.Stroke(Palette.Pink, s * 0.045f))
                using (var rim = Kit.Stroke(Tyre, s * 0.04f))
                {
                    c.DrawCircle(cx - s * 0.27f, cy + s * 0.12f, s * 0.18f, rim);
                    c.DrawCircle(cx + s * 0.27f, cy + s * 0.12f, s * 0.18f, rim);
                    var p = new SKPath();
                    p.MoveTo(cx - s * 0.27f, cy + s * 0.12f);
                    p.LineTo(cx - s * 0.05f, cy - s * 0.14f);
                    p.LineTo(cx + s * 0.2f, cy - s * 0.14f);
                    p.LineTo(cx + s * 0.27f, cy + s * 0.12f);
                    // MoveTo starts a new open line within the same path. The first runs from hub
                    // to hub over the top tube, this one drops from the saddle to the pedals and
                    // rises to the front, and the last is the handlebar stem.
                    p.MoveTo(cx - s * 0.05f, cy - s * 0.14f);
                    p.LineTo(cx + s * 0.02f, cy + s * 0.12f);
                    p.LineTo(cx + s * 0.2f, cy - s * 0.14f);
                    p.MoveTo(cx + s * 0.2f, cy - s * 0.14f);
                    p.LineTo(cx + s * 0.16f, cy - s * 0.28f);
                    c.DrawPath(p, frame);
                }
                Kit.Shape(c, Kit.RoundRect(cx - s * 0.13f, cy - s * 0.22f, s * 0.16f, s * 0.06f, s * 0.03f), Palette.Ink, o * 0.5f, Palette.Darker(Palette.Ink));
                Kit.Shape(c, Kit.RoundRect(cx + s * 0.1f, cy - s * 0.32f, s * 0.14f, s * 0.05f, s * 0.025f), Palette.Ink, o * 0.5f, Palette.Darker(Palette.Ink));
                // Drawn after the frame to cover the joint where its two lower tubes meet.
                Kit.Shape(c, Kit.Circle(cx + s * 0.02f, cy + s * 0.12f, s * 0.04f), Palette.Yellow, o * 0.5f);
                break;
            case "helicopter":
                using (var rotor = Kit.Stroke(Palette.Ink, s * 0.04f))
                {
                    c.DrawLine(cx - s * 0.44f, cy - s * 0.34f, cx + s * 0.36f, cy - s * 0.34f, rotor);
                    c.DrawLine(cx - s * 0.04f, cy - s * 0.34f, cx - s * 0.04f, cy - s * 0.22f, rotor);
                    c.DrawLine(cx - s * 0.24f, cy + s * 0.28f, cx + s * 0.2f, cy + s * 0.28f, rotor);
                    c.DrawLine(cx - s * 0.14f, cy + s * 0.18f, cx - s * 0.14f, cy + s * 0.28f, rotor);
                    c.DrawLine(cx + s * 0.08f, cy + s * 0.18f, cx + s * 0.08f, cy + s * 0.28f, rotor);
                }
                // The tail boom runs to cx - 0.14s, well inside the cabin's left edge at cx -
                // 0.24s, and the cabin painted later hides the join. The tail rotor's disc reaches
                // cx - 0.53s, slightly beyond half of s.
                Kit.Shape(c, Kit.RoundRect(cx - s * 0.5f, cy - s * 0.06f, s * 0.36f, s * 0.08f, s * 0.04f), Palette.Yellow, o);
                Kit.Shape(c, Kit.Circle(cx - s * 0.46f, cy - s * 0.05f, s * 0.07f), Palette.Red, o * 0.7f);
                Kit.Shape(c, Kit.Ellipse(cx, cy, s * 0.24f, s * 0.2f), Palette.Yellow, o);
                Kit.Flat(c, Kit.Ellipse(cx + s * 0.09f, cy - s * 0.04f, s * 0.1f, s * 0.1f), Glass, o * 0.7f, Palette.Darker(Palette.Yellow));
                break;
            case "race_car":
                // The rear wing comes before the body so that its foot, below about cy - 0.06s,
                // disappears behind it. The yellow circle follows the body and shows in full.
                Kit.Shape(c, Kit.RoundRect(cx - s * 0.48f, cy - s * 0.24f, s * 0.08f, s * 0.22f, s * 0.03f), Palette.Darker(Palette.Green, 0.2f), o);
                var racer = Kit.RoundPolygon([new(cx - s * 0.48f, cy - s * 0.06f), new(cx + s * 0.1f, cy - s * 0.1f),
                    new(cx + s * 0.5f, cy + s * 0.06f), new(cx + s * 0.48f, cy + s * 0.16f), new(cx - s * 0.48f, cy + s * 0.16f)], s * 0.05f);
                Kit.Shape(c, racer, Palette.Green, o);
                Kit.Shape(c, Kit.Circle(cx - s * 0.06f, cy - s * 0.1f, s * 0.08f), Palette.Yellow, o * 0.7f);
                Kit.Flat(c, Kit.Circle(cx + s * 0.2f, cy + s * 0.04f, s * 0.06f), Palette.White, o * 0.5f, Palette.Darker(Palette.Green));
                Wheels(c, cx, cy + s * 0.18f, s, [-0.3f, 0.3f], 0.13f, o);
                break;
            default:
                // A name without a case stops with an exception here instead of leaving a blank
                // picture.
                throw new ArgumentException($"no picture for vehicle {name}");
        }
    }

    /// <summary>
    /// The body goes over the cabin's lower edge, hiding it from cy - 0.1s to cy - 0.02s so that
    /// both read as one shell, and the wheels go over the body. o arrives as a finished width, not
    /// a fraction of s.
    /// </summary>
    private static void Car(SKCanvas c, float cx, float cy, float s, SKColor color, float o)
    {
        var cabin = Kit.RoundRect(cx - s * 0.26f, cy - s * 0.3f, s * 0.44f, s * 0.28f, s * 0.1f);
        Kit.Shape(c, cabin, color, o);
        Kit.Flat(c, Kit.RoundRect(cx - s * 0.2f, cy - s * 0.24f, s * 0.15f, s * 0.15f, s * 0.04f), Glass, o * 0.7f);
        Kit.Flat(c, Kit.RoundRect(cx - s * 0.01f, cy - s * 0.24f, s * 0.15f, s * 0.15f, s * 0.04f), Glass, o * 0.7f);
        Kit.Shape(c, Kit.RoundRect(cx - s * 0.48f, cy - s * 0.1f, s * 0.96f, s * 0.28f, s * 0.12f), color, o);
        Kit.Shape(c, Kit.Circle(cx + s * 0.42f, cy - s * 0.01f, s * 0.04f), Palette.Yellow, o * 0.5f);
        Wheels(c, cx, cy + s * 0.18f, s, [-0.26f, 0.26f], 0.13f, o);
    }

    /// <summary>
    /// Units are mixed: xs and r are fractions of s, while cx, y and o are canvas units. With s =
    /// 200, an entry of -0.3 and r = 0.12 give a tyre of radius 24 centred 60 left of cx, with a
    /// hub of radius 10.8. An empty xs draws nothing.
    /// </summary>
    private static void Wheels(SKCanvas c, float cx, float y, float s, float[] xs, float r, float o, SKColor? hub = null)
    {
        foreach (var x in xs)
        {
            Kit.Shape(c, Kit.Circle(cx + x * s, y, r * s), Tyre, o, Palette.Darker(Tyre, 0.4f));
            // The default colour is filled in here because an SKColor built with new and arguments
            // can't be a parameter's default value.
            Kit.Flat(c, Kit.Circle(cx + x * s, y, r * s * 0.45f), hub ?? new SKColor(0xD8, 0xD8, 0xE8));
        }
    }
}
