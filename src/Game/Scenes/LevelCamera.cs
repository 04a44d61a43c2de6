using System.Numerics;

namespace Ringfall.Game;

/// <summary>
/// Frames a level's board in the board's part of the frame (<see cref="PlayArea"/>: in portrait
/// between the top bar and the tool row, in landscape between the top bar, the window's foot and
/// the column of tools at the right): the poles' bounding box fills its width or its height, with room above the poles
/// for a lifted coil. A board of two rows is seen from above, at the two-row pitch or as much higher
/// as it takes for every ring of a back pole to show whole above the front row (its rows stand far
/// enough apart, <see cref="BoardLayout.RowDepth"/>, that the two-row pitch is enough). The starting
/// board and the wider one after the extra pole are framed each on its own (see <see cref="BoardCamera"/>).
/// </summary>
public static class LevelCamera
{
    /// <summary>A long lens: the back row looks nearly as large as the front one.</summary>
    public const float FieldOfView = 22f;
    public const float FrameWidth = 540f, FrameHeight = 960f;
    /// <summary>The board's part of the frame: clear of the top bar, the tool row (with its badges) and the sides.</summary>
    public const float BoardTop = 104f, BoardBottom = 812f, SideMargin = 16f;
    /// <summary>Room over a pole's top for the lifted coil and the hint's hand, in world units.</summary>
    public const float Headroom = 0.42f;
    /// <summary>The part of each back ring's height that shows above the front row, at least.</summary>
    public const float BackRingShowing = 1f;
    const float OneRowPitch = 22f;
    /// <summary>How far down a camera on two rows looks, at least: steep enough to see over the front row, not so steep that stacked rings hide each other.</summary>
    public const float TwoRowPitch = 50f;

    public readonly record struct Framing(Vector3 Position, float Pitch);

    /// <summary>
    /// The frame's size (frame units, as the level screen's canvas lays out) and the board's part
    /// of it, origin top left.
    /// </summary>
    public readonly record struct PlayArea(Vector2 Frame, float Left, float Top, float Right, float Bottom)
    {
        public static readonly PlayArea Portrait = For(new Vector2(FrameWidth, FrameHeight));

        /// <summary>A frame wider than tall takes the landscape layout: the tools stand in a column at the right.</summary>
        public static bool IsLandscape(Vector2 frame) => frame.X > frame.Y;

        public static PlayArea For(Vector2 frame)
        {
            if (!(frame.X > 0f) || !(frame.Y > 0f)) frame = new Vector2(FrameWidth, FrameHeight);
            return IsLandscape(frame)
                ? new PlayArea(frame, SideMargin, BoardTop, frame.X - ToolColumnWidth, frame.Y - BannerRoom)
                : new PlayArea(frame, SideMargin, BoardTop, frame.X - SideMargin, frame.Y - (FrameHeight - BoardBottom));
        }
    }

    /// <summary>The part of a landscape frame's right side that the column of tools (with their price badges) takes.</summary>
    public const float ToolColumnWidth = 180f;
    /// <summary>The foot of a landscape frame that the ad banner (42 units tall) may take.</summary>
    public const float BannerRoom = 60f;

    /// <summary>The board a camera must show: poles' feet per layout, their slot heights and stick height.</summary>
    public readonly record struct Board(IReadOnlyList<List<Vector3>> Layouts, float FirstSlot, float SlotSpacing, int Slots,
        float StickHeight, float RingRadius, float RingTube, float BaseRadius);

    public static Framing Frame(Board board) => Frame(board, PlayArea.Portrait);

    public static Framing Frame(Board board, PlayArea area)
    {
        var points = Outline(board);
        bool twoRows = board.Layouts.Any(feet => feet.Exists(f => f.Z != feet[0].Z));
        if (!twoRows) return Fit(points, OneRowPitch, area);
        Framing best = default;
        for (float pitch = TwoRowPitch; pitch <= 70f; pitch += 1f)
        {
            best = Fit(points, pitch, area);
            if (board.Layouts.All(feet => BackRowShowing(board, feet, best) >= BackRingShowing)) return best;
        }
        return best;
    }

    /// <summary>
    /// The least part of a back ring's height (0 to 1) that shows above the front row's tops
    /// through the camera, over every back pole and slot; 1 for a board of one row.
    /// </summary>
    public static float BackRowShowing(Board board, List<Vector3> feet, Framing framing)
    {
        float frontZ = feet.Max(f => f.Z);
        // The front row's full poles' top rings, whose top edges hide the back rings.
        var front = feet.Where(f => f.Z == frontZ)
            .Select(f => RingBox(board, f, board.FirstSlot + (board.Slots - 1) * board.SlotSpacing, framing)).ToList();
        float least = 1f;
        foreach (var foot in feet)
        {
            if (foot.Z == frontZ) continue;
            for (int k = 0; k < board.Slots; k++)
            {
                var (left, right, top, bottom) = RingBox(board, foot, board.FirstSlot + k * board.SlotSpacing, framing);
                // The front row's top edge where it overlaps this ring.
                float edge = float.MaxValue;
                foreach (var o in front)
                    if (o.Right > left && o.Left < right) edge = MathF.Min(edge, o.Top);
                if (edge == float.MaxValue) continue;
                least = MathF.Min(least, Math.Clamp((edge - top) / (bottom - top), 0f, 1f));
            }
        }
        return least;
    }

    /// <summary>Screen box of a ring resting at height <paramref name="y"/> on the pole at <paramref name="foot"/>.</summary>
    public static (float Left, float Right, float Top, float Bottom) RingBox(Board board, Vector3 foot, float y, Framing framing)
    {
        // Heights and widths on screen do not depend on the frame's width, only its height.
        var view = new View(framing, PlayArea.Portrait.Frame);
        float l = float.MaxValue, r = float.MinValue, t = float.MaxValue, b = float.MinValue;
        for (int i = 0; i < RimPoints; i++)
        {
            var rim = foot + new Vector3(RimCos[i] * (board.RingRadius + board.RingTube), y, RimSin[i] * (board.RingRadius + board.RingTube));
            for (int side = 0; side < 2; side++)
            {
                var s = view.Project(side == 0 ? rim + new Vector3(0, board.RingTube, 0) : rim - new Vector3(0, board.RingTube, 0));
                l = MathF.Min(l, s.X); r = MathF.Max(r, s.X); t = MathF.Min(t, s.Y); b = MathF.Max(b, s.Y);
            }
        }
        return (l, r, t, b);
    }

    const int RimPoints = 24;
    static readonly float[] RimCos = Enumerable.Range(0, RimPoints).Select(i => MathF.Cos(MathF.Tau * i / RimPoints)).ToArray();
    static readonly float[] RimSin = Enumerable.Range(0, RimPoints).Select(i => MathF.Sin(MathF.Tau * i / RimPoints)).ToArray();

    /// <summary>Where a world point lands in the portrait frame (pixels, origin top left).</summary>
    public static Vector2 Project(Vector3 world, Framing framing) => new View(framing, PlayArea.Portrait.Frame).Project(world);

    /// <summary>Where a world point lands in a frame of the given size (frame units, origin top left).</summary>
    public static Vector2 Project(Vector3 world, Framing framing, Vector2 frame) => new View(framing, frame).Project(world);

    /// <summary>A framing's axes and lens, worked out once for the many points projected through it.</summary>
    readonly struct View
    {
        readonly Vector3 position, forward, up;
        readonly float tan, width, height;

        public View(Framing framing, Vector2 frame)
        {
            width = frame.X;
            height = frame.Y;
            position = framing.Position;
            (forward, up) = Axes(framing.Pitch);
            tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        }

        public Vector2 Project(Vector3 world)
        {
            var d = world - position;
            float depth = Vector3.Dot(d, forward);
            float nx = d.X / (depth * tan * (width / height));
            float ny = Vector3.Dot(d, up) / (depth * tan);
            return new Vector2((nx + 1f) * 0.5f * width, (1f - ny) * 0.5f * height);
        }
    }

    static (Vector3 Forward, Vector3 Up) Axes(float pitch)
    {
        float p = pitch * MathF.PI / 180f;
        return (new Vector3(0, -MathF.Sin(p), -MathF.Cos(p)), new Vector3(0, MathF.Cos(p), -MathF.Sin(p)));
    }

    /// <summary>Points that outline every layout: the bases' rims, the full poles' top rings, the sticks and the coil's room.</summary>
    static List<Vector3> Outline(Board board)
    {
        var points = new List<Vector3>();
        float topRing = board.FirstSlot + (board.Slots - 1) * board.SlotSpacing + board.RingTube;
        float outer = board.RingRadius + board.RingTube;
        foreach (var feet in board.Layouts)
            foreach (var foot in feet)
            {
                for (int i = 0; i < 16; i++)
                {
                    float a = MathF.Tau * i / 16;
                    var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                    points.Add(foot + dir * MathF.Max(board.BaseRadius, outer));
                    points.Add(foot + dir * outer + new Vector3(0, topRing, 0));
                }
                points.Add(foot + new Vector3(0, MathF.Max(board.StickHeight, topRing) + Headroom, 0));
            }
        return points;
    }

    /// <summary>
    /// The camera at this pitch that shows the points as large as the board's part of the frame
    /// allows, centred in it: the distance and the aim are refined until the points' box fits.
    /// </summary>
    static Framing Fit(List<Vector3> points, float pitch, PlayArea area)
    {
        var (forward, up) = Axes(pitch);
        var centre = Vector3.Zero;
        foreach (var p in points) centre += p;
        centre /= points.Count;
        float distance = 12f;
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float width = area.Right - area.Left, height = area.Bottom - area.Top;
        var framing = new Framing(centre - forward * distance, pitch);
        for (int pass = 0; pass < 60; pass++)
        {
            float l = float.MaxValue, r = float.MinValue, t = float.MaxValue, b = float.MinValue;
            var view = new View(framing, area.Frame);
            foreach (var p in points)
            {
                var s = view.Project(p);
                l = MathF.Min(l, s.X); r = MathF.Max(r, s.X); t = MathF.Min(t, s.Y); b = MathF.Max(b, s.Y);
            }
            float scale = MathF.Min(width / (r - l), height / (b - t));
            float perPixel = 2f * distance * tan / area.Frame.Y;
            float dx = (l + r) / 2f - (area.Left + area.Right) / 2f, dy = (t + b) / 2f - (area.Top + area.Bottom) / 2f;
            centre += new Vector3(dx * perPixel, 0, 0) - up * (dy * perPixel);
            distance /= MathF.Pow(scale, 0.8f);
            framing = new Framing(centre - forward * distance, pitch);
            if (MathF.Abs(scale - 1f) < 0.002f && MathF.Abs(dx) < 0.5f && MathF.Abs(dy) < 0.5f) break;
        }
        return framing;
    }
}
