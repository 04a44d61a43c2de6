using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// Builds a level scene from a level definition: the camera and floor, the poles with their slots,
/// tap targets, markers and effects, the rings with their segments, and the level's coordinators.
/// </summary>
public static class LevelSceneBuilder
{
    public const float SlotSpacing = 0.22f;
    public const float FirstSlotHeight = 0.16f;
    public const float PoleRadius = 0.07f;
    public const float RingRadius = 0.34f;
    public const float RingTube = 0.075f;
    /// <summary>At rest a ring's slices lie level: one closed torus, no step where the coil would end.</summary>
    const float RestCoilPitch = 0f;
    /// <summary>Largest turn of one facet round the ring: 24 facets keep its outline round at any size the board takes.</summary>
    const float MaxArcStep = 15f;
    /// <summary>Height of the question mark in front of a hidden ring, in world units.</summary>
    const float QuestionSize = 0.21f;

    /// <summary>Materials and meshes shared by every level scene, so renderers can be drawn together.</summary>
    sealed class Kit
    {
        public readonly Dictionary<ColourEnum, Material> Rings = new();
        public readonly Material Pole = new("Pole", new Color(0.92f, 0.92f, 0.95f));
        public readonly Material Base = new("Base", new Color(0.55f, 0.42f, 0.32f));
        public readonly Material Floor = new("Floor", new Color(0.20f, 0.24f, 0.32f));
        // A hidden ring is slate, far lighter than a black ring, and carries a white "?" in front.
        public readonly Material Hidden = new("black", RingPalette.Hidden);
        public readonly Material Question = new("Question", new Color(1f, 1f, 1f)) { Unlit = true };
        public readonly Material Star = new("Star", new Color(1f, 0.85f, 0.3f)) { Emission = new Color(0.9f, 0.7f, 0.2f), Unlit = true };
        public readonly Material Sparkle = new("Sparkle", new Color(1f, 1f, 0.8f)) { Unlit = true };
        public readonly Material Tick = new("Tick", new Color(0.3f, 0.9f, 0.4f)) { Unlit = true };
        public readonly Material Cross = new("Cross", new Color(0.95f, 0.3f, 0.3f)) { Unlit = true };
        public readonly Material Full = new("Full", new Color(1f, 0.65f, 0.2f)) { Unlit = true };
        public readonly Material Glow = new("Glow", new Color(1f, 1f, 1f, 0.6f)) { Unlit = true };
        public readonly Material Waiting = new("Waiting", new Color(1f, 0.82f, 0.25f)) { Emission = new Color(0.9f, 0.7f, 0.2f), Unlit = true };
        public readonly Material Dropped = new("Dropped", new Color(0.95f, 0.35f, 0.35f)) { Unlit = true };
        public readonly Mesh WaitRing = Meshes.TorusSlice(BaseRadius + 0.05f, 0.035f, 0f, 360f, 24, 4);
        public readonly Mesh Unit = Meshes.Sphere(1f, 6, 8);
        public readonly Mesh Cube = Meshes.Box(Vector3.One);
        public Mesh? Segment;
        public int SegmentCount;

        public Material RingMaterial(ColourEnum c)
        {
            if (!Rings.TryGetValue(c, out var m)) Rings[c] = m = new Material("Ring" + c, RingPalette.Of(c));
            return m;
        }

        public Mesh SegmentMesh(int count)
        {
            if (Segment == null || SegmentCount != count)
            {
                float sweep = 360f / count;
                // Slices meet end to end on shared vertices and normals, so a ring at rest is one
                // closed tube without a seam; their caps close the ends a flight or a landing step shows.
                int steps = Math.Max(1, (int)MathF.Ceiling(sweep / MaxArcStep));
                Segment = Meshes.TorusSlice(RingRadius, RingTube, -sweep * 0.5f, sweep, steps, 6, capped: true);
                SegmentCount = count;
            }
            return Segment;
        }
    }

    // One kit per thread, as each thread runs one game loop: its pole material takes the shop's colour.
    [ThreadStatic] static Kit? shared;
    static Kit Shared => shared ??= new();

    /// <summary>The poles built for the last level scene, in file order (tests and the host read them).</summary>
    public static Material PoleMaterial => Shared.Pole;

    /// <summary>The levels' floor, shared with the menu's board.</summary>
    public static Material FloorMaterial => Shared.Floor;

    public static void Build(Scene scene, LevelDefinition level, int levelNumber)
    {
        var kit = Shared;
        int poleCount = level.Poles.Count;
        int slots = level.Poles.Max(p => p.Slots);
        var feet = BoardLayout.Place(poleCount, slots);
        var wider = BoardLayout.Place(poleCount + 1, slots);

        BuildCamera(level.ExtraPole ? new[] { feet, wider } : new[] { feet }, level);
        // Far wider than the board: the long lens sees the floor far behind it, where it fades into the sky.
        var floor = Renderer("Floor", null, Meshes.Box(new Vector3(120f, 0.2f, 120f)), kit.Floor);
        floor.Transform.Position = new Vector3(0, -0.1f, 0);

        var templates = new GameObject("Templates");
        var sparkle = Sparkle(templates.Transform, kit);
        templates.SetActive(false);

        var coordinator = new GameObject("GameManager").AddComponent<GameManager>();
        coordinator.NumberOfColor = level.NumberOfColor;
        coordinator.NumberOfChildInPole = level.NumberOfChildInPole;
        coordinator.hiidenRings = level.hiidenRings;
        coordinator.Training = level.Training;
        new GameObject("TransferData").AddComponent<TransferData>();

        var levelManager = new GameObject("LevelManager").AddComponent<LevelManager>();
        var queue = new GameObject("WaitingPresses").AddComponent<WaitingPresses>();
        queue.WaitingMaterial = kit.Waiting;
        queue.DroppedMaterial = kit.Dropped;
        var board = new GameObject("Board");
        for (int p = 0; p < poleCount; p++)
        {
            var pole = BuildPole(board.Transform, p + 1, level.Poles[p], feet[p], level, kit, sparkle);
            levelManager.Poles.Add(pole);
        }
        if (level.ExtraPole) BuildExtraPole(board.Transform, poleCount + 1, wider, level, kit, sparkle, levelManager);

        LevelScreenBuilder.Build(scene, levelNumber, level, coordinator, levelManager, queue);
    }

    /// <summary>
    /// The extra pole stands hidden at the end of the wider layout; its slot pieces are shown one
    /// per purchase, and every pole knows where it stands once the extra pole is out.
    /// </summary>
    static void BuildExtraPole(Transform board, int number, List<Vector3> wider, LevelDefinition level, Kit kit, GameObject sparkle, LevelManager levelManager)
    {
        var def = new PoleDefinition { Slots = LevelManager.MaxExtraPolePurchases, Rings = new List<ColourEnum>() };
        var extra = BuildPole(board, number, def, wider[^1], level, kit, sparkle);
        extra.GameObject.Name = "ExtraPole";
        foreach (var slot in extra.ChildPolePos)
        {
            var piece = Renderer("SlotPiece", slot, Meshes.Cylinder(PoleRadius * 1.6f, 0.05f, 12), kit.Base);
            piece.Transform.LocalPosition = new Vector3(0, -0.09f, 0);
            slot.GameObject.SetActive(false);
            levelManager.children.Add(slot.GameObject);
        }
        extra.ChildPolePos.Clear();
        levelManager.Poles.Add(extra);
        var layout = new GameObject("NewPos");
        for (int k = 0; k < wider.Count; k++)
        {
            var spot = new GameObject("NewPos" + k, layout.Transform);
            spot.Transform.Position = wider[k];
            levelManager.NewPos.Add(spot.Transform);
        }
    }

    /// <summary>
    /// The level camera, framed for the starting board and, where the extra pole can be bought,
    /// ready with the framing of the wider board it takes at the first purchase.
    /// </summary>
    static void BuildCamera(List<Vector3>[] layouts, LevelDefinition level)
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = LevelCamera.FieldOfView;
        cam.Background = RingPalette.Sky;
        var view = go.AddComponent<BoardCamera>();
        view.Frame(BoardOf(layouts.Take(1).ToList(), level), layouts.Length > 1 ? BoardOf(layouts.Skip(1).ToList(), level) : null);
    }

    /// <summary>The measures of a level's board that framing it needs.</summary>
    public static LevelCamera.Board BoardOf(IReadOnlyList<List<Vector3>> layouts, LevelDefinition level)
    {
        int maxSlots = Math.Max(level.Poles.Max(p => p.Slots), level.ExtraPole ? LevelManager.MaxExtraPolePurchases : 0);
        return new LevelCamera.Board(layouts, FirstSlotHeight, SlotSpacing, maxSlots, StickHeight(maxSlots), RingRadius, RingTube, BaseRadius);
    }

    /// <summary>The layouts a level's board can take: its own and, with the extra pole, the wider one.</summary>
    public static List<List<Vector3>> LayoutsOf(LevelDefinition level)
    {
        int slots = level.Poles.Max(p => p.Slots);
        var layouts = new List<List<Vector3>> { BoardLayout.Place(level.Poles.Count, slots) };
        if (level.ExtraPole) layouts.Add(BoardLayout.Place(level.Poles.Count + 1, slots));
        return layouts;
    }

    public const float BaseRadius = RingRadius + 0.08f;

    public static float StickHeight(int slots) => FirstSlotHeight + slots * SlotSpacing + 0.12f;

    static PoleScript BuildPole(Transform board, int number, PoleDefinition def, Vector3 foot, LevelDefinition level, Kit kit, GameObject sparkle)
    {
        var pole = new GameObject("Pole" + number, board);
        pole.Transform.Position = foot;
        float height = StickHeight(def.Slots);

        var stick = Renderer("Stick", pole.Transform, Meshes.Cylinder(PoleRadius, height, 12), kit.Pole);
        stick.Transform.LocalPosition = new Vector3(0, height / 2f, 0);
        var foot3d = Renderer("Base", pole.Transform, Meshes.Cylinder(BaseRadius, 0.08f, 20), kit.Base);
        foot3d.Transform.LocalPosition = new Vector3(0, 0.04f, 0);

        var top = new GameObject("Top", pole.Transform);
        top.Transform.LocalPosition = new Vector3(0, height, 0);

        var script = pole.AddComponent<PoleScript>();
        script.Top = top.Transform;
        script.black = kit.Hidden;
        for (int k = 0; k < def.Slots; k++)
        {
            var slot = new GameObject("Slot" + k, pole.Transform);
            slot.Transform.LocalPosition = new Vector3(0, FirstSlotHeight + k * SlotSpacing, 0);
            script.ChildPolePos.Add(slot.Transform);
        }

        var body = pole.AddComponent<PoleBody>();
        body.Stick = stick.Transform;
        body.Base = foot3d.Transform;
        var capsule = pole.AddComponent<CapsuleCollider>();
        capsule.Radius = RingRadius + 0.12f;
        capsule.Height = height + 1.2f;
        capsule.Center = new Vector3(0, height / 2f + 0.3f, 0);

        script.Tick = Marker("Tick", top.Transform, kit.Cube, kit.Tick);
        script.Cross = Marker("Cross", top.Transform, kit.Cube, kit.Cross);
        script.Full = Marker("Full", top.Transform, kit.Cube, kit.Full);
        script.Confetti = Confetti(top.Transform, kit);
        script.StarAura = StarAura(top.Transform, kit);
        // A gold ring on the floor round the foot while a press on the pole waits for it.
        script.WaitGlow = new GameObject("WaitGlow", pole.Transform);
        Renderer("Piece", script.WaitGlow.Transform, kit.WaitRing, kit.Waiting).Transform.LocalPosition = new Vector3(0, 0.02f, 0);
        script.WaitGlow.SetActive(false);

        for (int r = 0; r < def.Rings.Count; r++)
            script.Rings.Add(BuildRing(board, $"Ring{number}_{r}", def.Rings[r], level, kit, sparkle, foot));
        return script;
    }

    static Ring_Movement BuildRing(Transform board, string name, ColourEnum colour, LevelDefinition level, Kit kit, GameObject sparkle, Vector3 near)
    {
        var ring = new GameObject(name, board);
        ring.Transform.Position = near;
        var material = kit.RingMaterial(colour);
        var mesh = kit.SegmentMesh(level.Segments);
        var movement = ring.AddComponent<Ring_Movement>();
        movement.Colour = colour;
        movement.SecondColourEnum = colour; // a hidden ring keeps its colour when revealed
        movement.SparklingFx = sparkle;

        for (int i = 0; i < level.Segments; i++)
        {
            var segment = new GameObject("Segment" + i, ring.Transform);
            segment.Transform.LocalPosition = new Vector3(0, -Ring_Movement.LandingDrop + i * RestCoilPitch, 0);
            var piece = Renderer("Piece", segment.Transform, mesh, material);
            piece.Transform.LocalEulerAngles = new Vector3(0, 360f * i / level.Segments, 0);
            movement.childObjects.Add(segment.Transform);
            movement.PieceMiddles.Add(Vector3.Transform(Vector3.UnitX * RingRadius, piece.Transform.LocalRotation));
        }

        // The inner glow: extra pieces that show once the ring has been picked up.
        var glow = new GameObject("Glow", ring.Transform);
        var glowPiece = Renderer("Piece", glow.Transform, Meshes.TorusSlice(RingRadius - RingTube * 0.9f, RingTube * 0.25f, 0f, 360f, 16, 4), kit.Glow);
        glowPiece.Transform.LocalPosition = new Vector3(0, 0.02f, 0);
        glow.SetActive(false);
        movement.HiddenRIngs.Add(glow);

        // A real question mark stands in front of the ring's tube, leaning back towards the camera.
        var question = new GameObject("QuestainMark", ring.Transform);
        var mark = Renderer("Piece", question.Transform, SignMeshes.Question, kit.Question);
        mark.Transform.LocalScale = new Vector3(QuestionSize * 1.3f, QuestionSize, QuestionSize * 0.3f);
        mark.Transform.LocalPosition = new Vector3(0, 0.03f, RingRadius + RingTube + 0.015f);
        mark.Transform.LocalEulerAngles = new Vector3(-25f, 0, 0);
        movement.QuestainMark = question;
        return movement;
    }

    /// <summary>
    /// A pole as a picture: its stick, foot and rings at rest in the levels' own meshes and
    /// materials (the shop's pole colour too), with nothing to tap and nothing that moves.
    /// </summary>
    public static GameObject StillPole(Transform parent, string name, Vector3 foot, int slots, IReadOnlyList<ColourEnum> rings, int segments)
    {
        var kit = Shared;
        var pole = new GameObject(name, parent);
        pole.Transform.Position = foot;
        float height = StickHeight(slots);
        Renderer("Stick", pole.Transform, Meshes.Cylinder(PoleRadius, height, 12), kit.Pole).Transform.LocalPosition = new Vector3(0, height / 2f, 0);
        Renderer("Base", pole.Transform, Meshes.Cylinder(BaseRadius, 0.08f, 20), kit.Base).Transform.LocalPosition = new Vector3(0, 0.04f, 0);
        var mesh = kit.SegmentMesh(segments);
        for (int r = 0; r < rings.Count; r++)
        {
            var ring = new GameObject("Ring" + r, pole.Transform);
            ring.Transform.LocalPosition = new Vector3(0, FirstSlotHeight + r * SlotSpacing - Ring_Movement.LandingDrop, 0);
            var material = kit.RingMaterial(rings[r]);
            for (int i = 0; i < segments; i++)
                Renderer("Piece" + i, ring.Transform, mesh, material).Transform.LocalEulerAngles = new Vector3(0, 360f * i / segments, 0);
        }
        return pole;
    }

    static GameObject Renderer(string name, Transform? parent, Mesh mesh, Material material)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return go;
    }

    static GameObject Marker(string name, Transform top, Mesh mesh, Material material)
    {
        var marker = Renderer(name, top, mesh, material);
        marker.Transform.LocalPosition = new Vector3(0, 0.35f, 0);
        marker.Transform.LocalScale = new Vector3(0.18f, 0.18f, 0.05f);
        marker.SetActive(false);
        return marker;
    }

    static GameObject Confetti(Transform top, Kit kit)
    {
        var confetti = new GameObject("Confetti", top);
        var burst = confetti.AddComponent<Burst>();
        burst.Duration = 1.6f;
        burst.Speed = 2.4f;
        var colours = Enum.GetValues<ColourEnum>();
        for (int i = 0; i < 14; i++)
        {
            var bit = Renderer("Bit" + i, confetti.Transform, kit.Cube, kit.RingMaterial(colours[i % colours.Length]));
            bit.Transform.LocalScale = new Vector3(0.06f, 0.03f, 0.01f);
        }
        return confetti;
    }

    static GameObject StarAura(Transform top, Kit kit)
    {
        var aura = new GameObject("StarAura", top);
        aura.Transform.LocalPosition = new Vector3(0, 0.15f, 0);
        aura.AddComponent<Spin>();
        for (int i = 0; i < 8; i++)
        {
            float a = MathF.Tau * i / 8;
            var star = Renderer("Star" + i, aura.Transform, kit.Unit, kit.Star);
            star.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 0.45f, 0, MathF.Sin(a) * 0.45f);
            star.Transform.LocalScale = new Vector3(0.05f, 0.05f, 0.05f);
        }
        return aura;
    }

    static GameObject Sparkle(Transform templates, Kit kit)
    {
        var fx = new GameObject("SparklingFx", templates);
        var burst = fx.AddComponent<Burst>();
        burst.Duration = 0.6f;
        burst.Speed = 1.4f;
        burst.Gravity = 1f;
        burst.DestroyWhenDone = true;
        for (int i = 0; i < 8; i++)
        {
            var spark = Renderer("Spark" + i, fx.Transform, kit.Unit, kit.Sparkle);
            spark.Transform.LocalScale = new Vector3(0.035f, 0.035f, 0.035f);
        }
        return fx;
    }
}
