/*
 * Builds the level map as objects created in code: camera rig, winding trail, decorations, player
 * marker, next-level glow and screen buttons. Build fetches the calling thread's Kit of shared
 * materials and meshes, creates the platforms group by group, and fills LevelMapController's
 * fields with them before the buttons are tied to it. PlatformPosition is the one source of
 * layout, used by the platforms, the dots between them, the marker and the glow, so a change there
 * moves them together. Platforms are left in a neutral starting state, and the controller is given
 * the materials for completed, upcoming and skipped ones.
 */
using System.Numerics;
using Ringfall.Engine;
using Platform = Ringfall.Game.Platform;

namespace Ringfall.Game;

/// <summary>
/// The level map's scene (build index 3): a winding trail of numbered platforms climbing the
/// screen, the player's marker and the effect on the next platform, the camera rig the player drags,
/// and the buttons to play the next level or go back to the menu.
/// </summary>
public static class MapScene
{
    public const int PlatformsPerGroup = 10;
    /// <summary>Platforms above the last one a player can reach, so the trail never ends in view.</summary>
    const int SpareAbove = 6;
    public const float FirstHeight = 0.9f;
    public const float Rise = 1.15f;
    /// <summary>
    /// The trail's sideways reach. With 0.9 radians per step a full swing takes about seven
    /// platforms; platform 2, for example, stands at x = 1.45 * sin(1.8), about 1.41, and y = 0.9 +
    /// 2 * 1.15 = 3.2.
    /// </summary>
    const float Swing = 1.45f;
    const float PlatformRadius = 0.55f;
    const float PlatformHeight = 0.28f;
    const float MarkerRadius = 0.26f;
    /// <summary>
    /// With these sizes SpotHeight comes to 0.14 + 0.26 + 0.085 = 0.485 above the platform's
    /// centre: half the plate plus the ring's outer radius, so the upright ring just touches the
    /// top.
    /// </summary>
    const float MarkerTube = 0.085f;
    /// <summary>The marker spot is the ring's centre, so it stands on the platform and rolls about its middle.</summary>
    const float SpotHeight = PlatformHeight * 0.5f + MarkerRadius + MarkerTube;

    /// <summary>
    /// One set of materials and meshes shared across the whole map, so recolouring a material here
    /// affects each object that uses it; to mark a single platform, give its renderer another
    /// material instead.
    /// </summary>
    sealed class Kit
    {
        public readonly Material Idle = new("PlatformIdle", new Color(0.36f, 0.42f, 0.58f));
        public readonly Material Completed = new("PlatformCompleted", new Color(0.22f, 0.74f, 0.52f));
        public readonly Material Skipped = new("PlatformSkipped", new Color(0.6f, 0.4f, 0.86f));
        public readonly Material Upcoming = new("PlatformUpcoming", new Color(1f, 0.62f, 0.16f)) { Emission = new Color(0.25f, 0.12f, 0f) };
        public readonly Material Shadow = new("PlatformShadow", new Color(0.08f, 0.09f, 0.14f));
        public readonly Material Check = new("CheckMark", new Color(1f, 1f, 1f)) { Unlit = true };
        public readonly Material Question = new("QuestionMark", new Color(0.78f, 0.82f, 0.95f)) { Unlit = true };
        public readonly Material Gem = new("Gem", new Color(0.55f, 0.85f, 1f)) { Emission = new Color(0.1f, 0.25f, 0.35f) };
        public readonly Material Path = new("PathDot", new Color(0.55f, 0.6f, 0.75f)) { Unlit = true };
        public readonly Material Star = new("Star", new Color(0.75f, 0.8f, 1f, 0.8f)) { Unlit = true };
        public readonly Material Marker = new("Marker", new Color(1f, 0.35f, 0.45f));
        public readonly Material Piece = new("MarkerPiece", new Color(1f, 0.95f, 0.8f)) { Unlit = true };
        public readonly Material Halo = new("Halo", new Color(1f, 0.85f, 0.35f)) { Emission = new Color(0.6f, 0.45f, 0.1f), Unlit = true };
        public readonly Mesh Body = Meshes.Cylinder(PlatformRadius, PlatformHeight, 24);
        public readonly Mesh ShadowDisc = Meshes.Cylinder(PlatformRadius + 0.06f, 0.08f, 24);
        public readonly Mesh Diamond = Meshes.Sphere(0.12f, 2, 4);
        public readonly Mesh Dot = Meshes.Sphere(0.05f, 4, 6);
        public readonly Mesh Spark = Meshes.Sphere(0.045f, 3, 5);
        public readonly Mesh Ring = Meshes.TorusSlice(MarkerRadius, MarkerTube, 0f, 360f, 24, 8);
        public readonly Mesh PieceRing = Meshes.TorusSlice(MarkerRadius * 0.42f, MarkerTube * 0.55f, 0f, 360f, 12, 6);
        public readonly Mesh HaloRing = Meshes.TorusSlice(PlatformRadius * 0.85f, 0.03f, 0f, 360f, 28, 4);
        /// <summary>
        /// The sine and the turn both complete one cycle as s goes from 0 to 2, so the loop closes
        /// without a jump; at s = 0.5 the gem is 0.09 up and turned 90 degrees. The clip overwrites
        /// the local position, which is why the gem sits under a parent that holds its real offset.
        /// </summary>
        public readonly AnimationClip Bob = new("Bob", 2f, loop: true, (t, s) =>
        {
            t.LocalPosition = new Vector3(0f, 0.09f * MathF.Sin(s * MathF.PI), 0f);
            t.LocalEulerAngles = new Vector3(0f, 180f * s, 0f);
        });
        public readonly AudioClip TickClip = AudioClip.Tone("tick", 1760f, 0.05f, 0.12f, Waveform.Triangle, 1320f);
    }

    /// <summary>
    /// Filled on a thread's first build and reused by later ones. A ThreadStatic field's
    /// initialiser would run for one thread alone, so creation is left to the ??= in Build.
    /// </summary>
    [ThreadStatic] static Kit? shared;

    /// <summary>Platforms the trail holds: every shipped level and the one after it, and at least the stretch the map numbers.</summary>
    public static int PlatformCount()
    {
        // For example, 40 shipped levels against a numbering limit of 20 give max(41, 21) + 6 = 47
        // platforms. Adding 9 before the integer division then rounds up to whole groups, so 47
        // becomes 50 while an exact 50 stays 50.
        int needed = Math.Max(ShippedLevels.Count() + 1, LevelMapController.NumberingLimit + 1) + SpareAbove;
        return (needed + PlatformsPerGroup - 1) / PlatformsPerGroup * PlatformsPerGroup;
    }

    /// <summary>Where platform k (from 0) stands on the trail, in the map root's space.</summary>
    public static Vector3 PlatformPosition(int k) => new(Swing * MathF.Sin(k * 0.9f), FirstHeight + k * Rise, 0f);

    public static void Build(Scene scene) => Build(scene, PlatformCount());

    public static void Build(Scene scene, int platformCount)
    {
        var kit = shared ??= new Kit();
        BuildCamera();

        var rootObject = new GameObject("LevelMap");
        var tick = rootObject.AddComponent<AudioSource>();
        tick.PlayOnAwake = false;
        var map = rootObject.AddComponent<LevelMapController>();
        map.firstLevelBuildIndex = SceneOrder.FirstLevelIndex;
        map.completed = kit.Completed;
        map.upcoming = kit.Upcoming;
        map.skipped = kit.Skipped;
        map.tickClip = kit.TickClip;

        var labels = UiKit.Canvas("LabelsCanvas").Transform;
        var trail = new GameObject("Trail", rootObject.Transform);
        // 25 platforms make three groups of 10, 10 and 5. A count of 0 still makes one group, with
        // no platforms in it; a negative count fails at the decorations array.
        int groups = (Math.Max(1, platformCount) + PlatformsPerGroup - 1) / PlatformsPerGroup;
        var controllers = new PlatformsController[groups];
        var decorations = new GameObject[platformCount];
        for (int g = 0, k = 0; g < groups; g++)
        {
            var group = new GameObject("Platforms" + (g + 1), trail.Transform);
            var controller = group.AddComponent<PlatformsController>();
            int inGroup = Math.Min(PlatformsPerGroup, platformCount - k);
            controller.childPlatforms = new Platform[inGroup];
            for (int i = 0; i < inGroup; i++, k++)
            {
                var platform = BuildPlatform(group.Transform, k, kit, labels);
                controller.childPlatforms[i] = platform;
                // Indexed by the trail-wide k, not the place in the group. The object stored is
                // the gem that carries the animation, not the Decoration parent that places it.
                decorations[k] = platform._animation!.GameObject;
            }
            controllers[g] = controller;
        }
        map.allPlatforms = controllers;
        map.blastObjects = decorations;
        BuildPath(rootObject.Transform, platformCount, kit);
        BuildStars(rootObject.Transform, platformCount, kit);

        map.currentBlastObject = BuildBlastObject(rootObject.Transform, kit);
        map.playerRing = BuildMarker(rootObject.Transform, kit);

        BuildScreen(map);
    }

    static void BuildCamera()
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.FieldOfView = 48f;
        cam.Background = new Color(0.09f, 0.11f, 0.2f);
        var rigObject = new GameObject("VirtualCamera");
        rigObject.Transform.Position = new Vector3(0f, 8.2f, 12f);
        rigObject.Transform.EulerAngles = new Vector3(-18f, 0f, 0f);
        // The scroller sits on the rig itself, so the drag and the spring back move the same transform;
        // it comes first so the rig hands the camera each frame's drag in the same frame.
        var scroller = rigObject.AddComponent<CameraScroller>();
        var rig = rigObject.AddComponent<VirtualCamera>();
        rig.output = cam;
        scroller.virtualCamera = rig;
        // Puts the camera at the rig's pose at once, so the view is right before the rig has run.
        cam.Transform.SetPositionAndRotation(rigObject.Transform.Position, rigObject.Transform.Rotation);
    }

    /// <summary>
    /// Builds one stop as a small tree: the plate with body and shadow, a marker spot, three signs,
    /// a floating gem and a label anchor. The component's fields point into that tree, so code that
    /// moves plateTransform takes body and shadow along but leaves the signs and the marker spot
    /// where they are.
    /// </summary>
    static Platform BuildPlatform(Transform group, int k, Kit kit, Transform labels)
    {
        var go = new GameObject("Platform" + (k + 1), group);
        go.Transform.LocalPosition = PlatformPosition(k);
        var platform = go.AddComponent<Platform>();

        var plate = new GameObject("Plate", go.Transform);
        platform.plateTransform = plate.Transform;
        platform.platformMeshRenderer = Renderer("Body", plate.Transform, kit.Body, kit.Idle);
        var shadow = Renderer("Shadow", plate.Transform, kit.ShadowDisc, kit.Shadow);
        // Puts the disc's centre at -0.17, so its top at -0.13 reaches just into the body, whose
        // underside is at -0.14; the wider radius shows as a dark rim with no gap.
        shadow.Transform.LocalPosition = new Vector3(0f, -PlatformHeight * 0.5f - 0.03f, 0f);

        var spot = new GameObject("MarkerSpot", go.Transform);
        spot.Transform.LocalPosition = new Vector3(0f, SpotHeight, 0f);
        platform._blastObjectPos = spot.Transform;

        platform.checkMark = Sign("CheckMark", go.Transform, SignMeshes.Tick, kit.Check, 0.42f);
        platform.checkMark.SetActive(false);
        platform.questionMark = Sign("QuestionMark", go.Transform, SignMeshes.Question, kit.Question, 0.5f);
        platform.skipMark = Sign("SkipMark", go.Transform, SignMeshes.Skip, kit.Check, 0.42f);
        platform.skipMark.SetActive(false);

        // The decoration floats beside the platform, on the side away from the trail's middle.
        var decoration = new GameObject("Decoration", go.Transform);
        // Platform 0 has x = 0, which counts as the left side.
        float side = PlatformPosition(k).X > 0f ? 1f : -1f;
        decoration.Transform.LocalPosition = new Vector3(side * (PlatformRadius + 0.35f), 0.35f, -0.1f);
        var gem = new GameObject("Gem" + (k + 1), decoration.Transform);
        Renderer("Diamond", gem.Transform, kit.Diamond, kit.Gem).Transform.LocalScale = new Vector3(1f, 1.5f, 1f);
        var animator = gem.AddComponent<Animator>();
        animator.Clip = kit.Bob;
        animator.Enabled = false;
        platform._animation = gem.AddComponent<BlastObjectAnimations>();

        var labelSpot = new GameObject("LabelSpot", go.Transform);
        labelSpot.Transform.LocalPosition = new Vector3(0f, 0f, PlatformRadius);
        // Lives on the labels canvas instead of under the platform; WorldLabel ties it to the
        // anchor at the plate's front rim. Its text starts empty.
        var text = UiKit.Label("Level" + (k + 1), labels, "", 24, Vector2.Zero, new Vector2(80, 36), Vector2.Zero, bold: true);
        var label = text.GameObject.AddComponent<WorldLabel>();
        label.text = text;
        label.anchor = labelSpot.Transform;
        platform._levelIdx = label;
        return platform;
    }

    /// <summary>
    /// Lifts the sign by just over half its own size above the plate's top, so signs of different
    /// sizes clear it: size 0.42 sits at 0.14 + 0.231 = 0.371, size 0.5 at 0.415.
    /// </summary>
    static GameObject Sign(string name, Transform parent, Mesh mesh, Material material, float size)
    {
        var sign = Renderer(name, parent, mesh, material).GameObject;
        sign.Transform.LocalPosition = new Vector3(0f, PlatformHeight * 0.5f + size * 0.55f, -0.12f);
        sign.Transform.LocalScale = new Vector3(size, size, size);
        return sign;
    }

    /// <summary>Dots between neighbouring platforms, so the stops read as one trail.</summary>
    static void BuildPath(Transform root, int platformCount, Kit kit)
    {
        var path = new GameObject("Path", root);
        // N platforms have N - 1 gaps and so 3 * (N - 1) dots; one platform or none gives an empty
        // path.
        for (int k = 0; k + 1 < platformCount; k++)
        {
            var a = PlatformPosition(k);
            var b = PlatformPosition(k + 1);
            // Stops at 0.25, 0.5 and 0.75 of the way, leaving out the ends where the platforms
            // stand. The 4f matters, as integer division would give 0 for all three.
            for (int d = 1; d <= 3; d++)
            {
                var dot = Renderer("Dot", path.Transform, kit.Dot, kit.Path);
                dot.Transform.LocalPosition = Vector3.Lerp(a, b, d / 4f) + new Vector3(0f, 0f, -0.2f);
            }
        }
    }

    /// <summary>Faint stars behind the trail; they scroll with it and show that the map moves.</summary>
    static void BuildStars(Transform root, int platformCount, Kit kit)
    {
        var sky = new GameObject("Stars", root);
        float top = FirstHeight + platformCount * Rise + 6f;
        // A fixed seed gives the same sky on each build. It must not be 0, because the shifts and
        // xors in Next would then yield 0 for ever.
        uint seed = 0x2545F491u;
        for (float y = -4f; y < top; y += 0.7f)
        {
            // x falls between -4.5 and 4.5. The stars draw from one sequence, so adding, removing
            // or reordering a Next call changes the places of the stars after it.
            float x = Next(ref seed) * 9f - 4.5f;
            float z = -2.5f - Next(ref seed) * 3f;
            float s = 0.6f + Next(ref seed) * 0.9f;
            var star = Renderer("Star", sky.Transform, kit.Spark, kit.Star);
            star.Transform.LocalPosition = new Vector3(x, y + Next(ref seed) * 0.5f, z);
            star.Transform.LocalScale = new Vector3(s, s, s);
        }
    }

    static float Next(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        // Keeps the low 24 bits, which a float holds exactly, so the result runs from 0 up to but
        // not including 1 and cannot round up to 1.
        return (state & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>The glow that waits on the next level's platform; its first child is the visible effect.</summary>
    static GameObject BuildBlastObject(Transform root, Kit kit)
    {
        var blast = new GameObject("BlastObject", root);
        blast.Transform.LocalPosition = PlatformPosition(1) + new Vector3(0f, SpotHeight, 0f);
        // Keep this the first child. The spin turns the effect and leaves the blast object itself
        // free to be placed.
        var effect = new GameObject("Effect", blast.Transform);
        var spin = effect.AddComponent<Spin>();
        spin.DegreesPerSecond = 70f;
        spin.Pulse = 0.06f;
        var halo = Renderer("Halo", effect.Transform, kit.HaloRing, kit.Halo);
        // Undoes the lift to the marker spot: -0.485 + 0.14 + 0.04 = -0.305, which puts the halo
        // 0.04 above the plate's centre plus half its height, just clear of the top.
        halo.Transform.LocalPosition = new Vector3(0f, -SpotHeight + PlatformHeight * 0.5f + 0.04f, 0f);
        for (int i = 0; i < 6; i++)
        {
            float a = MathF.Tau * i / 6;
            var spark = Renderer("Spark" + i, effect.Transform, kit.Spark, kit.Halo);
            spark.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 0.5f, 0.1f * (i % 2), MathF.Sin(a) * 0.5f);
        }
        return blast;
    }

    static PlayerRingController BuildMarker(Transform root, Kit kit)
    {
        var marker = new GameObject("PlayerRing", root);
        marker.Transform.LocalPosition = PlatformPosition(0) + new Vector3(0f, SpotHeight, 0f);
        var ring = marker.AddComponent<PlayerRingController>();
        ring.jumpHeight = 0.8f;
        // The ring stands upright facing the camera, so its roll about the depth axis reads as a wheel turning.
        var body = Renderer("Body", marker.Transform, kit.Ring, kit.Marker);
        body.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        ring._renderer = body;
        var offsets = new[] { new Vector3(-0.3f, 0.22f, 0.05f), new Vector3(0f, 0.38f, 0.05f), new Vector3(0.3f, 0.22f, 0.05f) };
        ring.obj = new GameObject[offsets.Length];
        for (int i = 0; i < offsets.Length; i++)
        {
            var piece = new GameObject("Piece" + (i + 1), marker.Transform);
            piece.Transform.LocalPosition = offsets[i];
            Renderer("Ring", piece.Transform, kit.PieceRing, kit.Piece).Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
            // Hidden at first; as children of the marker the pieces travel with it when shown.
            piece.SetActive(false);
            ring.obj[i] = piece;
        }
        return ring;
    }

    static void BuildScreen(LevelMapController map)
    {
        var canvas = UiKit.Canvas("Canvas", sortOrder: 1).Transform;
        var top = UiKit.Panel("TopBar", canvas, new Vector2(0.5f, 1f), new Vector2(540, 112), new Vector2(0, -56), new Color(0.06f, 0.07f, 0.13f, 0.92f), UiKit.Rounded);
        top.RaycastTarget = false;
        UiKit.Label("Title", canvas, "Level Map", 38, new Vector2(0.5f, 1f), new Vector2(300, 70), new Vector2(40, -56), UiKit.Gold, bold: true);
        // Esc goes back to the menu; Enter or Space play the next level while no other button has the focus.
        var back = UiKit.Button("BackButton", canvas, "Menu", new Vector2(0f, 1f), new Vector2(140, 56), new Vector2(86, -56),
            () => SceneManager.LoadScene(SceneOrder.Menu), 22);
        back.IsCancel = true;
        UiKit.WithIcon(back, UiKit.Icon("home"));
        var play = UiKit.Button("PlayButton", canvas, "Play", new Vector2(0.5f, 0f), new Vector2(330, 96), new Vector2(0, 96), map.LoadNextLevel, 34);
        play.IsDefault = true;
        UiKit.WithIcon(play, UiKit.Icon("play"));
        var caption = play.GameObject.AddComponent<NextLevelCaption>();
        caption.caption = play.Transform.Find("Caption")?.GameObject.GetComponent<Text>();
    }

    /// <summary>
    /// The map's 3D parts are made here, so a renderer setting they should share belongs in this
    /// method. The new object is left at its parent's origin for the caller to move.
    /// </summary>
    static MeshRenderer Renderer(string name, Transform parent, Mesh mesh, Material material)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }
}
