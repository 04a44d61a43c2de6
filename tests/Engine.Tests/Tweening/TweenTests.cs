/*
 * Checks tweens by stepping an engine loop a counted number of frames and reading the animated
 * values at known moments. The static Tween calls name no loop, yet their tweens are counted in
 * loop.Tweens, so a test creates its loop first, then its tweens, then runs frames. Run defaults
 * to 60 frames a second, so 30 frames are half a second. Halfway values are mostly compared with a
 * tolerance, end values exactly.
 */
using System.Numerics;
using Ringfall.Engine.Tests.Core;

namespace Ringfall.Engine.Tests.Tweening;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other; these share static state
/// such as Tween, Time, Rng and Log.
/// </summary>
[Collection(SerialTests.Name)]
public class TweenTests
{
    const float Dt = 1f / 60f;

    static Transform Object(string name = "o") => new GameObject(name).Transform;

    /// <summary>
    /// A NaN fails too, since no comparison with NaN is true.
    /// </summary>
    static void Near(float expected, float actual, float eps = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) < eps, $"expected {expected}, got {actual}");

    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// A one-second tween must end on frame number fps at each rate, although 1f / fps is rounded
    /// and the rounding adds up over the frames.
    /// </summary>
    [Theory]
    [InlineData(30, "Move")]
    [InlineData(60, "Move")]
    [InlineData(120, "Move")]
    [InlineData(60, "LocalMoveY")]
    [InlineData(120, "Scale")]
    [InlineData(30, "Color")]
    [InlineData(120, "To")]
    [InlineData(60, "Rotate")]
    public void EndsOnItsExactEndValueOnItsLastFrameAndCompletesOnce(int fps, string kind)
    {
        var loop = TestLoop.With(_ => { });
        var parent = Object("parent");
        // The offset and scale make local and world values differ: local y 4.5 is world y 2 + 2 *
        // 4.5 = 11, so a tween that mixed up the two spaces would miss its end.
        parent.LocalPosition = new Vector3(1, 2, 3);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("child", parent).Transform;
        child.LocalPosition = new Vector3(0.3f, 0.1f, 0);
        var root = Object("root");
        var material = new Material("m", Color.White);
        float value = 0f;
        int completions = 0;

        var endRotation = Quaternion.Normalize(EulerMath.ToQuaternion(10, 20, 30));
        (TweenHandle, Func<bool>) Start() => kind switch
        {
            "Move" => (Tween.Move(root, new Vector3(5, -1, 0.25f), 1f), () => root.Position == new Vector3(5, -1, 0.25f)),
            "LocalMoveY" => (Tween.LocalMoveY(child, 4.5f, 1f), () => child.LocalPosition == new Vector3(0.3f, 4.5f, 0)),
            "Scale" => (Tween.Scale(root, new Vector3(2, 0.5f, 1), 1f), () => root.LocalScale == new Vector3(2, 0.5f, 1)),
            "Color" => (Tween.Color(material, new Color(0.2f, 0.4f, 0.6f, 0.8f), 1f), () => material.Color == new Color(0.2f, 0.4f, 0.6f, 0.8f)),
            "To" => (Tween.To(() => value, v => value = v, 7.25f, 1f), () => value == 7.25f),
            "Rotate" => (Tween.Rotate(root, new Vector3(10, 20, 30), 1f), () => root.Rotation == endRotation),
            _ => throw new ArgumentException(kind),
        };
        // Only the chosen switch arm runs, so a single tween is started. Its check compares with
        // ==, without tolerance.
        var (handle, atEnd) = Start();
        // OutBack passes the end and comes back, so landing on the exact value cannot be had by
        // clamping at the target.
        handle.SetEase(Ease.OutBack).OnComplete(() => completions++);

        // Stops one frame short: at 60 fps that is 59/60 s, where the tween must still be active.
        loop.Run(fps - 1, 1f / fps);
        Assert.False(atEnd());
        Assert.Equal(0, completions);
        Assert.True(handle.IsActive);

        loop.Run(1, 1f / fps);
        Assert.True(atEnd());
        Assert.Equal(1, completions);
        Assert.False(handle.IsActive);

        // Further frames must neither move the value nor repeat the completion, and no active
        // tween may remain.
        loop.Run(10, 1f / fps);
        Assert.True(atEnd());
        Assert.Equal(1, completions);
        Assert.Equal(0, loop.Tweens.ActiveCount);
    }

    [Fact]
    public void ADelayedTweenWaitsAndReadsItsStartWhenTheDelayIsOver()
    {
        var loop = TestLoop.With(_ => { });
        var t = Object();
        Tween.MoveX(t, 10f, 1f).SetDelay(0.5f).SetEase(Ease.Linear);

        loop.Run(15);
        Assert.Equal(0f, t.Position.X);
        t.Position = new Vector3(4, 0, 0); // something else moved it meanwhile
        loop.Run(15);
        // Frame 30 is where the 0.5 s delay ends, so progress is still zero and x is the 4 set
        // from outside.
        Assert.Equal(4f, t.Position.X);
        loop.Run(30);
        // Halfway from 4 to 10 is 7. A start value read when the tween was created would give 5.
        Near(7f, t.Position.X);
        loop.Run(30);
        Assert.Equal(10f, t.Position.X);
    }

    [Fact]
    public void ATweenStartedInAFrameCountsItsTimeFromThatFrame()
    {
        var material = new Material("m", Color.White);
        Transform? t = null;
        var loop = TestLoop.With(_ =>
        {
            t = Object();
            var probe = t.GameObject.AddComponent<Probe>();
            probe.OnUpdate = p =>
            {
                // Update runs every frame; without this check new tweens would be started on each
                // one.
                if (Time.FrameCount != 1) return;
                Tween.Color(material, Color.Red, 0f);
                Tween.MoveX(p.Transform, 1f, 0.5f);
            };
        });

        loop.Step(Dt);
        Assert.Equal(Color.Red, material.Color); // a zero-length tween started before the tweens ran lands in that frame
        // The starting frame counts as time zero. After 29 more frames 29/60 s have passed, and
        // the 30th makes it 0.5 s.
        loop.Run(29);
        Assert.NotEqual(1f, t!.Position.X);
        loop.Run(1);
        Assert.Equal(1f, t.Position.X); // half a second after the frame it was started in, as a wait of 0.5 s
    }

    [Fact]
    public void TimeScaleZeroFreezesScaledTweensButNotUnscaledOnes()
    {
        var loop = TestLoop.With(_ => { });
        var scaled = Object("scaled");
        var unscaled = Object("unscaled");
        Tween.MoveX(scaled, 10f, 1f).SetEase(Ease.Linear);
        Tween.MoveX(unscaled, 10f, 1f).SetEase(Ease.Linear).SetUpdate(unscaled: true);

        loop.Run(30);
        Near(5f, scaled.Position.X);
        Near(5f, unscaled.Position.X);

        loop.Time.TimeScale = 0f;
        float frozen = scaled.Position.X;
        // The unscaled tween has half a second left and finishes within these 60 frames, while the
        // scaled one must keep its exact position.
        loop.Run(60);
        Assert.Equal(frozen, scaled.Position.X);
        Assert.Equal(10f, unscaled.Position.X);

        loop.Time.TimeScale = 1f;
        // Thirty frames are enough to finish, which shows that the frozen second was not counted.
        loop.Run(30);
        Assert.Equal(10f, scaled.Position.X);
    }

    [Fact]
    public void KillStopsEveryTweenOfItsTargetOnlyAndSkipsTheirCompletions()
    {
        var loop = TestLoop.With(_ => { });
        var a = Object("a");
        var b = Object("b");
        int aDone = 0, bDone = 0;
        Tween.MoveX(a, 10f, 1f).OnComplete(() => aDone++);
        Tween.Scale(a, 3f, 1f).SetDelay(0.5f).OnComplete(() => aDone++);
        Tween.MoveX(b, 10f, 1f).OnComplete(() => bDone++);

        // After 20 frames, a third of a second, the scale tween is still in its 0.5 s delay. Kill
        // must count it as well, hence 2, and the scale stays at one.
        loop.Run(20);
        var where = a.Position;
        Assert.Equal(2, Tween.Kill(a));
        Assert.False(Tween.IsTweening(a));
        loop.Run(60);
        Assert.Equal(where, a.Position);
        Assert.Equal(Vector3.One, a.LocalScale);
        Assert.Equal(0, aDone);
        Assert.Equal(10f, b.Position.X);
        Assert.Equal(1, bDone);

        // A scene object stands for its transform.
        Tween.MoveX(b, 0f, 1f).OnComplete(() => bDone++);
        // No frame has run since this tween began, so b must stay at 10.
        Assert.Equal(1, Tween.Kill(b.GameObject));
        loop.Run(60);
        Assert.Equal(10f, b.Position.X);
        Assert.Equal(1, bDone);
    }

    [Fact]
    public void KillWithCompleteSetsEndValuesAndRunsEachCompletionOnce()
    {
        var loop = TestLoop.With(_ => { });
        var t = Object();
        int done = 0;
        Tween.MoveX(t, 10f, 1f).OnComplete(() => done++);
        var delayed = Tween.Scale(t, 3f, 1f).SetDelay(5f).OnComplete(() => done++);
        loop.Run(10);

        // The scale tween is nearly five seconds from starting, yet completing it applies its end
        // value and runs its callback at once.
        Assert.Equal(2, Tween.Kill(t, complete: true));
        Assert.Equal(10f, t.Position.X);
        Assert.Equal(new Vector3(3), t.LocalScale);
        Assert.Equal(2, done);
        Assert.False(delayed.IsActive);

        var h = Tween.MoveY(t, -4f, 1f).OnComplete(() => done++);
        h.Kill(complete: true);
        // The second call meets a handle that has already ended, so done rises to 3 and not to 4.
        h.Kill(complete: true);
        loop.Run(60);
        Assert.Equal(-4f, t.Position.Y);
        Assert.Equal(3, done);
    }

    [Fact]
    public void AStaleHandleDoesNothingToTheTweenThatReusedItsRecord()
    {
        var loop = TestLoop.With(_ => { });
        var a = Object("a");
        var b = Object("b");
        var first = Tween.MoveX(a, 1f, 0.1f);
        // Six frames are the full 0.1 s, which ends the first tween before the second is created.
        loop.Run(6);
        Assert.False(first.IsActive);

        int secondDone = 0, stale = 0;
        var second = Tween.MoveX(b, 5f, 1f).SetEase(Ease.Linear).OnComplete(() => secondDone++);
        // None of these calls may reach the second tween. A leaked delay would hold b at 0 after
        // 30 frames instead of 2.5, and a leaked kill would put it at 5 at once.
        first.SetDelay(10f).SetEase(Ease.InBack).SetUpdate(true).OnComplete(() => stale++).Kill(complete: true);
        first.Kill();
        // A handle that never belonged to a tween must accept the same chain of calls.
        default(TweenHandle).SetDelay(1f).OnComplete(() => stale++).Kill();

        Assert.True(second.IsActive);
        loop.Run(30);
        Near(2.5f, b.Position.X);
        loop.Run(30);
        Assert.Equal(5f, b.Position.X);
        Assert.Equal(1, secondDone);
        Assert.Equal(0, stale);
    }

    /// <summary>
    /// The last three columns are z after 0.25, 0.5 and 1 s. Fast treats 270 as -90, so a quarter
    /// of the way is -22.5, read back as 337.5; FastBeyond360 turns the full 270 and is at 67.5 by
    /// then.
    /// </summary>
    [Theory]
    [InlineData(RotateMode.Fast, 270f, 337.5f, 315f, 270f)]
    [InlineData(RotateMode.Fast, 90f, 22.5f, 45f, 90f)]
    [InlineData(RotateMode.FastBeyond360, 270f, 67.5f, 135f, 270f)]
    [InlineData(RotateMode.FastBeyond360, 360f, 90f, 180f, 0f)]
    [InlineData(RotateMode.FastBeyond360, -180f, 315f, 270f, 180f)]
    public void RotateTakesTheShortWayOrTheLiteralAngle(RotateMode mode, float endZ, float quarter, float half, float end)
    {
        var loop = TestLoop.With(_ => { });
        var t = Object();
        Tween.Rotate(t, new Vector3(0, 0, endZ), 1f, mode).SetEase(Ease.Linear);

        void At(float expected)
        {
            var e = t.EulerAngles;
            // Wraps the difference into -180..180 before taking its size: 359.99 against 0 gives
            // 899.99 % 360 - 180 = -0.01, not nearly a full turn.
            float diff = MathF.Abs(((e.Z - expected) % 360f + 540f) % 360f - 180f);
            Assert.True(diff < 0.05f, $"z {e.Z}, expected {expected}");
            Near(0f, MathF.Min(e.X, 360f - e.X), 0.05f);
            Near(0f, MathF.Min(e.Y, 360f - e.Y), 0.05f);
        }

        loop.Run(15);
        At(quarter);
        loop.Run(15);
        At(half);
        loop.Run(30);
        At(end);
    }

    static List<Vector3> Shake(int seed, bool fadeOut, Ease? ease, out int completions)
    {
        EngineLoop.LeaveThread();
        // Seeded before the tween exists, so that the random numbers it draws follow from the seed
        // alone.
        Rng.Seed(seed);
        var loop = TestLoop.With(_ => { });
        var t = Object();
        // An uneven scale shows that the shake returns to what it found and not to one.
        t.LocalScale = new Vector3(1, 2, 1);
        // A lambda cannot capture an out parameter, so the count is kept in a local and copied out
        // at the end.
        int done = 0;
        var h = Tween.ScaleShake(t, 0.2f, 0.5f, vibrato: 10, randomness: 90f, fadeOut: fadeOut).OnComplete(() => done++);
        if (ease is { } e) h.SetEase(e);
        var samples = new List<Vector3>();
        // 30 frames at 120 fps are 0.25 s, six frames more than the shake lasts.
        for (int i = 0; i < 30; i++)
        {
            loop.Step(1f / 120f);
            samples.Add(t.LocalScale);
        }
        completions = done;
        return samples;
    }

    [Theory]
    [InlineData(true, null)]
    [InlineData(false, null)]
    [InlineData(true, Ease.InOutElastic)]
    public void ScaleShakeJoltsWithinItsStrengthAndEndsOnTheScaleItHad(bool fadeOut, Ease? ease)
    {
        var samples = Shake(7, fadeOut, ease, out int completions);
        var original = new Vector3(1, 2, 1);

        Assert.Equal(1, completions);
        Assert.Equal(original, samples[23]); // 0.2 s at 120 fps: the 24th frame
        Assert.Equal(original, samples[^1]);
        // The first 23 samples are the frames before the end; the 24th is already back on the
        // original scale.
        var offsets = samples.Take(23).Select(s => (s - original).Length()).ToList();
        Assert.All(offsets, o => Assert.True(o <= 0.5f + 1e-4f, $"jolt {o} beyond the strength"));
        Assert.True(offsets.Max() > 0.25f, "the shake barely moved");
        // Compares the largest of the last six jolts with the largest of the first six. It applies
        // only with fading and no curve of the test's own.
        if (fadeOut && ease == null) Assert.True(offsets.Skip(17).Max() < 0.6f * offsets.Take(6).Max(), "late jolts did not shrink");

        Assert.Equal(samples, Shake(7, fadeOut, ease, out _)); // a seeded shake repeats
        Assert.NotEqual(samples, Shake(8, fadeOut, ease, out _));
    }

    [Fact]
    public void JumpHopsAboveTheLineAndLandsExactlyOnTheEndPoint()
    {
        var loop = TestLoop.With(_ => { });
        var t = Object();
        int landed = 0;
        var end = new Vector3(4, 1, -2);
        // Two hops in one second peak at 0.25 and 0.75 s. The line alone is at (1, 0.25, -0.5)
        // after a quarter, and the jump power is added to its y.
        Tween.Jump(t, end, jumpPower: 1f, hops: 2, duration: 1f).SetEase(Ease.Linear).OnComplete(() => landed++);

        loop.Run(15);
        Near(new Vector3(1, 0.25f + 1f, -0.5f), t.Position); // top of the first hop
        loop.Run(15);
        Near(new Vector3(2, 0.5f, -1f), t.Position); // between hops, back on the line
        loop.Run(15);
        Near(new Vector3(3, 0.75f + 1f, -1.5f), t.Position);
        loop.Run(15);
        Assert.Equal(end, t.Position);
        Assert.Equal(1, landed);

        // No hop asked for is one hop; the default curve still lands on the point.
        Tween.Jump(t, Vector3.Zero, 2f, 0, 1f).SetEase(Ease.Linear);
        loop.Run(30);
        // The middle of the line from (4, 1, -2) to the origin is (2, 0.5, -1); a single hop peaks
        // there, adding its full power of 2.
        Near(new Vector3(2, 0.5f + 2f, -1f), t.Position);
        // Without this the half-finished jump would go on moving the same transform as the next
        // one.
        Tween.Kill(t);
        Tween.Jump(t, new Vector3(-3, 0, 0), 1f, 3, 1f);
        loop.Run(60);
        Assert.Equal(new Vector3(-3, 0, 0), t.Position);
    }

    [Fact]
    public void OfTwoTweensOnOneCoordinateTheLaterWinsEveryFrame()
    {
        var loop = TestLoop.With(_ => { });
        var map = Object("map");
        map.Position = new Vector3(0, 3, 0);
        float saved = float.NaN;
        Tween.MoveY(map, 2f, 1f).OnComplete(() => saved = map.Position.Y);
        Tween.MoveY(map, -2f, 1f).OnComplete(() => saved = map.Position.Y);

        loop.Run(30);
        // The first tween alone would keep y between 2 and 3, so a value below 0.5 can only come
        // from the second.
        Assert.True(map.Position.Y < 0.5f);
        loop.Run(30);
        Assert.Equal(-2f, map.Position.Y);
        // Both completions write saved, so the last one to run must see the second tween's end
        // value.
        Assert.Equal(-2f, saved);
    }

    [Fact]
    public void ACompletionCanKillItsTargetsTweensAndStartNewOnesThatRunAtOnce()
    {
        var loop = TestLoop.With(_ => { });
        var piece = Object("piece");
        var material = new Material("m", Color.White);
        var rainbow = Color.HSVToRGB(0.25f, 1f, 1f);
        Tween.ScaleShake(piece, 0.2f, 0.4f).SetEase(Ease.InOutElastic).OnComplete(() =>
        {
            // The kill has to come before the new move: the other way round it would stop that
            // move too, as both have the piece as target.
            Tween.Kill(piece);
            Tween.Color(material, rainbow, 0f);
            Tween.MoveY(piece, 3f, 0.5f);
        });

        // The shake's 0.2 s are 12 frames, so after 11 its completion must not have run.
        loop.Run(11);
        Assert.Equal(Color.White, material.Color);
        loop.Run(1);
        Assert.Equal(Vector3.One, piece.LocalScale);
        Assert.Equal(rainbow, material.Color); // the zero-length colour tween landed in the same frame
        Assert.True(Tween.IsTweening(piece));
        loop.Run(30);
        Assert.Equal(3f, piece.Position.Y);
    }

    [Fact]
    public void TweensOfADestroyedObjectAreDroppedSilently()
    {
        var loop = TestLoop.With(_ => { });
        var holder = Object("holder");
        var child = new GameObject("child", holder).Transform;
        var probe = holder.GameObject.AddComponent<Probe>();
        var material = new Material("m", Color.White);
        float value = 0f;
        int done = 0;
        // The three tweens hang on the destroyed object in different ways: through a child's
        // transform, through a component passed as target, and through SetLink on a material
        // tween.
        Tween.MoveX(child, 5f, 1f).OnComplete(() => done++);
        Tween.To(() => value, v => value = v, 1f, 1f, probe).OnComplete(() => done++);
        Tween.Color(material, Color.Black, 1f).SetLink(holder.GameObject).OnComplete(() => done++);
        loop.Run(10);

        using var log = Log.Capture();
        GameObject.Destroy(holder.GameObject);
        loop.Run(60);
        Assert.Equal(0, done);
        Assert.Equal(0, loop.Tweens.ActiveCount);
        // Neither a warning nor an error may be logged for the dropped tweens.
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void ValueTweensDriveAnyValueAndDieByTheirTarget()
    {
        var loop = TestLoop.With(_ => { });
        var box = new Box();
        // The last argument makes a plain object the target, which is how Kill(box) finds both
        // tweens later.
        Tween.To(() => box.Anchored, v => box.Anchored = v, new Vector2(100, -50), 1f, box).SetEase(Ease.Linear);
        Tween.To(() => box.Tint, c => box.Tint = c, Color.Black, 1f, box).SetEase(Ease.Linear);

        loop.Run(30);
        Near(50f, box.Anchored.X);
        Near(-25f, box.Anchored.Y);
        Near(0.5f, box.Tint.R);
        Assert.Equal(2, Tween.Kill(box));
        var where = box.Anchored;
        loop.Run(30);
        Assert.Equal(where, box.Anchored);
    }

    sealed class Box
    {
        public Vector2 Anchored;
        public Color Tint = Color.White;
    }

    [Fact]
    public void FailuresAreLoggedAndNeverLeaveTheFrame()
    {
        var loop = TestLoop.With(_ => { });
        var t = Object();
        using var log = Log.Capture();

        // This setter throws whenever it is called. Two errors in total after 30 frames, one of
        // them from the completion below, mean that its tween was dropped at the first failure and
        // not retried.
        Tween.To(() => 0f, _ => throw new InvalidOperationException("setter broke"), 1f, 1f);
        Tween.MoveX(t, 1f, 0.1f).OnComplete(() => throw new InvalidOperationException("completion broke"));
        Tween.MoveY(t, 2f, 0.2f);
        loop.Run(30);

        // The move along x keeps its end value although its completion threw, and the y tween
        // beside it still finishes.
        Assert.Equal(new Vector3(1, 2, 0), t.Position);
        Assert.Equal(0, loop.Tweens.ActiveCount);
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Error));

        Assert.False(Tween.MoveX(null!, 1f, 1f).IsActive);
        // The typed lambda parameter tells the compiler which value type is meant, as a null
        // getter cannot.
        Assert.False(Tween.To(null!, (float _) => { }, 1f, 1f).IsActive);
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Warning));
    }

    [Fact]
    public void RunningTweensAllocatesNothingOnceWarm()
    {
        var loop = TestLoop.With(_ => { });
        var objects = new Transform[16];
        for (int i = 0; i < objects.Length; i++) objects[i] = Object($"o{i}");
        var material = new Material("m", Color.White);
        int completions = 0;
        // One delegate is made up front and reused; a capturing lambda written at each call would
        // allocate and spoil the measurement.
        Action onDone = () => completions++;

        void Frame(int i)
        {
            var t = objects[i % objects.Length];
            switch (i % 8)
            {
                case 0: Tween.MoveX(t, i % 3, 0.1f).OnComplete(onDone); break;
                case 1: Tween.Scale(t, 1.2f, 0.05f).SetEase(Ease.OutBack).OnComplete(onDone); break;
                case 2: Tween.ScaleShake(t, 0.2f, 0.5f).OnComplete(onDone); break;
                case 3: Tween.Jump(t, new Vector3(i % 5, 0, 1), 1f, 2, 0.3f).SetDelay(0.05f).OnComplete(onDone); break;
                case 4: Tween.Rotate(t, new Vector3(0, 0, 360), 0.2f, RotateMode.FastBeyond360).OnComplete(onDone); break;
                case 5: Tween.Color(material, i % 2 == 0 ? Color.Red : Color.Blue, 0f).OnComplete(onDone); break;
                case 6: Tween.LocalMoveY(t, 1f, 0.15f).SetEase(Ease.OutElastic).SetUpdate(true); break;
                // Hits shakes in mid-run, by turns with and without completion. Frame 10 starts a
                // 24-frame shake on object 10, and frame 23 kills that object, (23 + 3) % 16 = 10,
                // with completion.
                case 7: Tween.Kill(objects[(i + 3) % objects.Length], complete: i % 16 == 7); break;
            }
            loop.Step(1f / 120f);
        }

        // The pattern of cases and objects repeats every 16 frames, so 400 frames go through each
        // combination 25 times before measuring starts.
        for (int i = 0; i < 400; i++) Frame(i);
        // Counts this thread only, so allocations on other threads do not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 400; i < 1400; i++) Frame(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against a zero that comes from tweens not running at all.
        Assert.True(completions > 500);
    }
}
