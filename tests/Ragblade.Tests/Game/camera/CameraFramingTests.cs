using System.Numerics;
using GameController;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scene;
using Ragblade.Tests.Game.core;

namespace Ragblade.Tests.Game.camera;

/// <summary>
/// What the camera shows in every level of the build list, in portrait, landscape and a wider and a taller
/// window: the backdrop covers every view the rig can take, while the player aims the hero stays clear
/// of the screen's edges and of the interface's top bar, and the gate's counter and the off-screen arrows
/// show whole, clear of the top bar.
/// </summary>
public class CameraFramingTests
{
    /// <summary>Portrait and landscape as played, a 21:9 monitor and a tall 20:9 phone.</summary>
    private static readonly (int Width, int Height)[] Windows = { (540, 960), (1280, 720), (2560, 1080), (1080, 2400) };

    private static readonly CameraState[] States = { CameraState.Default, CameraState.MainMenu, CameraState.Finish, CameraState.Far, CameraState.Fly };

    /// <summary>How far in from the screen's sides and bottom the hero's bones stay, as a share of the screen.</summary>
    private const float EdgeMargin = 0.06f;

    /// <summary>How far below the top bar the hero's bones stay, as a share of the screen's height.</summary>
    private const float BarMargin = 0.03f;

    public static TheoryData<int> Levels() => CampaignLevels.All();

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_backdrop_covers_every_view_the_rig_can_take(int level)
    {
        using var run = new GameRun().StartLevelAlone(level);
        run.Frames(5);
        CameraContolller rig = CameraContolller.Instance!;
        Camera camera = rig.Camera!;
        List<(string Name, Vector3 Min, Vector3 Max)> backdrops = Backdrops(run);
        Assert.True(backdrops.Count > 0, $"level {level} has no backdrop");

        var uncovered = new List<string>();
        foreach ((string view, int width, int height) in RigViews(run, rig, camera))
            if (!Covered(camera, width, height, backdrops, out string seen))
                uncovered.Add($"{view}: {seen}");
        Assert.True(uncovered.Count == 0, $"level {level}: {uncovered.Count} views show the void past the backdrop ({Describe(backdrops)}), e.g.\n" + string.Join("\n", uncovered.Take(8)));
    }

    /// <summary>
    /// The ground goes on down out of sight: wherever the screen's bottom edge meets the front of the level
    /// below something the level draws (under its ground), it meets something drawn there too, never the
    /// backdrop under the world. Looking down into a shaft or a pit is not looking under it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void Under_the_ground_every_view_the_rig_can_take_shows_the_level_not_the_backdrop(int level)
    {
        using var run = new GameRun().StartLevelAlone(level);
        run.Frames(5);
        CameraContolller rig = CameraContolller.Instance!;
        Camera camera = rig.Camera!;
        List<(string Name, Vector3 Min, Vector3 Max)> grounds = DrawnBoxes(run, name => name.Contains("Ground"));
        Assert.True(grounds.Count > 0, $"level {level} has no ground");
        float front = grounds.Min(g => g.Min.Z);
        // What the level draws at the front of its ground.
        List<(string Name, Vector3 Min, Vector3 Max)> drawn = DrawnBoxes(run, name => name != "Backdrop")
            .Where(b => front >= b.Min.Z - 0.01f && front <= b.Max.Z + 0.01f).ToList();

        var bare = new List<string>();
        foreach ((string view, int width, int height) in RigViews(run, rig, camera))
            for (int k = 0; k <= 4; k++)
            {
                Vector3 near = camera.ScreenToWorldPoint(new Vector3(width * k / 4f, 0f, 1f));
                Vector3 far = camera.ScreenToWorldPoint(new Vector3(width * k / 4f, 0f, 2f));
                Vector3 ray = far - near;
                if (ray.Z <= 0f) continue;
                Vector3 hit = near + ray * ((front - near.Z) / ray.Z);
                bool under = drawn.Any(b => hit.X >= b.Min.X && hit.X <= b.Max.X && b.Min.Y > hit.Y);
                bool shown = drawn.Any(b => hit.X >= b.Min.X && hit.X <= b.Max.X && hit.Y >= b.Min.Y && hit.Y <= b.Max.Y);
                if (under && !shown) bare.Add($"{view}: the bottom edge meets the level's front at ({hit.X:0.0}, {hit.Y:0.0})");
            }
        Assert.True(bare.Count == 0, $"level {level}: {bare.Count} views show the backdrop under the ground (lowest drawn {drawn.Min(b => b.Min.Y):0.0}), e.g.\n" + string.Join("\n", bare.Take(8)));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void While_aiming_the_hero_stays_clear_of_the_edges_and_the_top_bar(int level)
    {
        var faults = new List<string>();
        foreach ((int width, int height) in new[] { (540, 960), (1280, 720) })
        {
            using var run = new GameRun();
            run.Host.Resize(width, height);
            run.StartLevelAlone(level);
            run.Frames(60);
            PlayerCharacter hero = GeneralObjects.Instance!.PlayerCharacter!;
            RagdollController ragdoll = hero.GetComponentInChildren<RagdollController>()!;
            Camera camera = CameraContolller.Instance!.Camera!;
            var press = new Vector2(width * 0.5f, height * 0.45f);

            // Aims of the whole drag range in eight directions, each held while the view widens and settles.
            for (int direction = 0; direction < 8; direction++)
            {
                float angle = direction * MathF.PI / 4f;
                Vector2 drag = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (height / 3f);
                run.Host.PressPointer(press);
                run.Frames(1);
                for (int frame = 0; frame < 80; frame++)
                {
                    run.Host.MovePointer(press + drag * MathF.Min(1f, (frame + 1) / 4f));
                    run.Frames(1);
                    float barBottom = InterfaceBottom();
                    foreach (RagdolledBone bone in ragdoll.RagdolledBones)
                    {
                        Vector3 s = camera.WorldToScreenPoint(bone.Transform.Position);
                        if (!Safe(s, width, height, barBottom))
                            faults.Add($"{width}x{height} aiming at {direction * 45}° frame {frame}: {bone.Name} at {s.X:0},{s.Y:0} (top bar from {barBottom:0})");
                    }
                }
                // Back to the press point and let go: too short to fling, so the hero stays where he is.
                run.Host.MovePointer(press);
                run.Frames(1);
                run.Host.ReleasePointer(press);
                run.Frames(40);
            }
        }
        Assert.True(faults.Count == 0, $"level {level}: {faults.Count} times a bone of the aiming hero is outside the safe area, e.g.\n" + string.Join("\n", faults.Take(8)));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Anywhere_in_the_level_an_aiming_hero_is_framed_clear_of_the_edges_and_the_top_bar(int level)
    {
        var faults = new List<string>();
        foreach ((int width, int height) in Windows)
        {
            using var run = new GameRun();
            run.Host.Resize(width, height);
            run.StartLevelAlone(level);
            run.Frames(60);
            CameraContolller rig = CameraContolller.Instance!;
            Camera camera = rig.Camera!;
            PlayerCharacter hero = GeneralObjects.Instance!.PlayerCharacter!;
            RagdollController ragdoll = hero.GetComponentInChildren<RagdollController>()!;
            Vector3 heroAt = hero.Transform.Position;
            Transform followed = (Transform)GameRun.GetField(CameraFloat.Instance!, "_ragdolledTarget")!;
            Vector3 follow = followed.Position - heroAt;
            float lean = (float)GameRun.GetField(CameraFloat.Instance!, "_rangeMultiplier")! * GameSettings.Settings!.PlayerSettings!.MaxDistance;
            var bones = ragdoll.RagdolledBones.Select(b => (b.Name, Offset: b.Transform.Position - heroAt)).ToList();
            // The game view shows once play begins: the top bar is laid out for it.
            LevelController.Instance!.StartGameView();
            run.Frames(60);
            float barBottom = InterfaceBottom();

            (Vector2 min, Vector2 max) = HeroReach(run, heroAt);
            foreach (Vector2 place in Grid(min, max))
                foreach (CameraState state in new[] { CameraState.Default, CameraState.Far })
                    for (int direction = -1; direction < 8; direction++)
                    {
                        // The rig at rest: on the follow point leaned along the aim, inside its limits.
                        Vector3 aim = direction < 0 ? Vector3.Zero : new Vector3(MathF.Cos(direction * MathF.PI / 4f), MathF.Sin(direction * MathF.PI / 4f), 0f) * lean;
                        var at = new Vector3(place, heroAt.Z);
                        Vector3 rigAt = rig.ClampPosition(at + follow + aim);
                        Transform point = FramingPoint(rig, state);
                        camera.Transform.SetPositionAndRotation(rigAt + point.LocalPosition, point.LocalRotation);
                        foreach ((string name, Vector3 offset) in bones)
                        {
                            Vector3 s = camera.WorldToScreenPoint(at + offset);
                            if (!Safe(s, width, height, barBottom))
                                faults.Add($"{width}x{height} {state} hero at {place} aiming {(direction < 0 ? "nowhere yet" : direction * 45 + "°")}: {name} at {s.X:0},{s.Y:0}");
                        }
                    }
        }
        Assert.True(faults.Count == 0, $"level {level}: {faults.Count} framings put a bone of the aiming hero outside the safe area, e.g.\n" + string.Join("\n", faults.Take(8)));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void No_saw_cannon_or_enemy_hides_behind_the_top_bar_while_the_rig_rests_at_its_lowest(int level)
    {
        // While the hero stands on the ground he starts on, the rig rests on his follow point or on its lowest
        // limit if that is higher: whatever is drawn higher than the top bar's bottom edge then is hidden from a
        // player who has to see it coming (or find it) from down there.
        var faults = new List<string>();
        foreach ((int width, int height) in new[] { (540, 960), (1280, 720) })
        {
            using var run = new GameRun();
            run.Host.Resize(width, height);
            run.StartLevelAlone(level);
            run.Frames(60);
            Transform followed = (Transform)GameRun.GetField(CameraFloat.Instance!, "_ragdolledTarget")!;
            float restY = followed.Position.Y;
            // The game view shows once play begins; the progress bar slides in from above.
            LevelController.Instance!.StartGameView();
            run.Frames(60);
            float barBottom = InterfaceBottom();
            CameraContolller rig = CameraContolller.Instance!;
            Camera camera = rig.Camera!;
            (Vector2 min, Vector2 max) = RigReach(run, rig);
            Transform point = FramingPoint(rig, CameraState.Default);
            foreach ((string name, Vector3 top) in Watched(run))
            {
                var rigAt = new Vector3(Math.Clamp(top.X, min.X, max.X), Math.Clamp(restY, min.Y, max.Y), rig.Transform.Position.Z);
                camera.Transform.SetPositionAndRotation(rigAt + point.LocalPosition, point.LocalRotation);
                Vector3 s = camera.WorldToScreenPoint(top);
                if (s.Z > 0f && s.Y > barBottom)
                    faults.Add($"{width}x{height}: the top of {name} ({top.X:0.0}, {top.Y:0.0}) shows at {s.Y:0} px up, behind the top bar from {barBottom:0}");
            }
        }
        Assert.True(faults.Count == 0, $"level {level}: {faults.Count} things hide behind the top bar, e.g.\n" + string.Join("\n", faults.Take(8)));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void While_the_gate_is_in_view_its_counter_shows_whole_and_clear_of_the_top_interface(int level)
    {
        // The counter over the gate tells how many enemies are left: wherever the rig can rest with the gate's
        // doorway in view, the counter's boards are drawn whole inside the screen and under no piece of the top bar.
        var faults = new List<string>();
        foreach ((int width, int height) in new[] { (540, 960), (1280, 720) })
        {
            using var run = PlayView(width, height, level);
            Camera camera = CameraContolller.Instance!.Camera!;
            FinishGate gate = run.Runtime.Scenes.ActiveScene.RootObjects.SelectMany(r => r.GetComponentsInChildren<FinishGate>()).Single();
            KeptOnScreen counter = gate.SceneObject.GetComponentInChildren<KeptOnScreen>()!;
            Assert.NotNull(counter);
            List<SpriteRenderer> boards = counter.SceneObject.GetComponentsInChildren<SpriteRenderer>();
            // Slid aside it still shows: it hangs nearer the camera than the front of anything the level draws.
            float front = run.Runtime.Scenes.ActiveScene.RootObjects.SelectMany(r => r.GetComponentsInChildren<MeshRenderer>())
                .Where(m => m.Mesh != null && m.SceneObject.ActiveInHierarchy).SelectMany(m => Enumerable.Range(0, 8).Select(c => Vector3.Transform(new Vector3(
                    (c & 1) == 0 ? m.Mesh!.BoundsMin.X : m.Mesh!.BoundsMax.X, (c & 2) == 0 ? m.Mesh.BoundsMin.Y : m.Mesh.BoundsMax.Y,
                    (c & 4) == 0 ? m.Mesh.BoundsMin.Z : m.Mesh.BoundsMax.Z), m.DrawMatrix).Z)).Min();
            foreach (SpriteRenderer board in boards)
                Assert.True(board.Transform.Position.Z < front, $"level {level}: the counter's {board.Name} at depth {board.Transform.Position.Z:0.00} can be hidden by the level, whose front is at {front:0.00}");
            foreach (string view in Views(run))
            {
                Vector3 door = camera.WorldToScreenPoint(gate.Transform.Position + new Vector3(0f, 1.7f, 0f));
                if (door.Z <= 0f || door.X < 0f || door.X > width || door.Y < 0f || door.Y > height || Covered(new RectF(door.X, door.Y, 0f, 0f))) continue;
                RectF drawn = SpriteBounds(boards, camera);
                if (drawn.X < 0f || drawn.Y < 0f || drawn.X + drawn.Width > width || drawn.Y + drawn.Height > height)
                    faults.Add($"{width}x{height} {view}: the counter at {Describe(drawn)} leaves the screen (doorway at {door.X:0},{door.Y:0})");
                else if (Covered(drawn))
                    faults.Add($"{width}x{height} {view}: the counter at {Describe(drawn)} is under the top bar (doorway at {door.X:0},{door.Y:0})");
            }
        }
        Assert.True(faults.Count == 0, $"level {level}: {faults.Count} views hide the gate's counter, e.g.\n" + string.Join("\n", faults.Take(8)));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Off_screen_arrows_stand_whole_on_the_screen_below_the_top_interface(int level)
    {
        var faults = new List<string>();
        int shown = 0;
        foreach ((int width, int height) in new[] { (540, 960), (1280, 720) })
        {
            using var run = PlayView(width, height, level);
            float barBottom = InterfaceBottom();
            foreach (string view in Views(run))
                foreach (Arrow arrow in run.Runtime.Scenes.ActiveScene.RootObjects.SelectMany(r => r.GetComponentsInChildren<Arrow>()))
                {
                    if (!arrow.IsShown) continue;
                    shown++;
                    RectF drawn = InterfaceBounds(arrow.SceneObject);
                    if (drawn.X < -0.5f || drawn.Y < -0.5f || drawn.X + drawn.Width > width + 0.5f || drawn.Y + drawn.Height > barBottom + 0.5f)
                        faults.Add($"{width}x{height} {view}: the arrow to {arrow.Target?.SceneObject.Name} at {Describe(drawn)} is not whole below the top bar (from {barBottom:0})");
                }
        }
        Assert.True(shown > 0, $"level {level}: no arrow showed in any view");
        Assert.True(faults.Count == 0, $"level {level}: {faults.Count} arrows are cut or hidden, e.g.\n" + string.Join("\n", faults.Take(8)));
    }

    /// <summary>A run of the level in the game view (the top bar in place), in a window of that size.</summary>
    private static GameRun PlayView(int width, int height, int level)
    {
        var run = new GameRun();
        run.Host.Resize(width, height);
        run.StartLevelAlone(level);
        run.Frames(60);
        LevelController.Instance!.StartGameView();
        run.Frames(60);
        return run;
    }

    /// <summary>
    /// Holds the game still (time scale 0: no physics step moves the rig) and puts the camera where the rig can
    /// rest, on a grid over its reach, in the framings of play (standing, aiming and flying); a frame is drawn at each, so what
    /// follows the camera has laid itself out for it.
    /// </summary>
    private static IEnumerable<string> Views(GameRun run)
    {
        CameraContolller rig = CameraContolller.Instance!;
        Camera camera = rig.Camera!;
        (Vector2 min, Vector2 max) = RigReach(run, rig);
        Ragblade.Engine.Timing.Time.TimeScale = 0f;
        foreach (CameraState state in new[] { CameraState.Default, CameraState.Far, CameraState.Fly })
        {
            Transform point = FramingPoint(rig, state);
            for (int i = 0; i <= 12; i++)
                for (int j = 0; j <= 6; j++)
                {
                    var at = new Vector3(min.X + (max.X - min.X) * i / 12f, min.Y + (max.Y - min.Y) * j / 6f, rig.Transform.Position.Z);
                    camera.Transform.SetPositionAndRotation(at + point.LocalPosition, point.LocalRotation);
                    run.Frames(1);
                    yield return $"{state} rig at ({at.X:0.0}, {at.Y:0.0})";
                }
        }
    }

    /// <summary>Whether a screen rectangle meets a piece of the top interface as drawn now.</summary>
    private static bool Covered(RectF r)
    {
        foreach (RectF piece in TopInterfaceRects())
            if (r.X <= piece.X + piece.Width && piece.X <= r.X + r.Width && r.Y <= piece.Y + piece.Height && piece.Y <= r.Y + r.Height) return true;
        return false;
    }

    /// <summary>Every rectangle the play view draws along the top of the screen: the level's number, the progress bar with its circles and marker, the restart button and the coins.</summary>
    private static List<RectF> TopInterfaceRects()
    {
        var rects = new List<RectF>();
        foreach (SceneObject root in Ragblade.Engine.Runtime.Current!.Scenes.ActiveScene.RootObjects)
            foreach (UIRect rect in root.GetComponentsInChildren<UIRect>())
            {
                if (!rect.SceneObject.ActiveInHierarchy || rect.SceneObject.Name == "Play View") continue;
                bool top = false;
                for (Transform? t = rect.Transform; t != null && !top; t = t.Parent)
                    top = t.SceneObject.Name is "Play View" or "Coins";
                RectF r = rect.ScreenRect;
                if (top && r.Width > 0f && r.Height > 0f) rects.Add(r);
            }
        Assert.True(rects.Count > 0, "no top interface found");
        return rects;
    }

    private static RectF SpriteBounds(List<SpriteRenderer> sprites, Camera camera)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (SpriteRenderer sprite in sprites)
        {
            if (!sprite.IsActiveAndEnabled) continue;
            (Vector3 right, Vector3 up) = sprite.WorldAxes(camera);
            foreach (Vector3 corner in new[] { -right - up, -right + up, right + up, right - up })
            {
                Vector3 s = camera.WorldToScreenPoint(sprite.Transform.Position + corner);
                min = Vector2.Min(min, new Vector2(s.X, s.Y));
                max = Vector2.Max(max, new Vector2(s.X, s.Y));
            }
        }
        Assert.True(min.X <= max.X, "the counter draws nothing");
        return RectF.FromMinMax(min, max);
    }

    /// <summary>The screen bounds of an interface element with everything under it that draws.</summary>
    private static RectF InterfaceBounds(SceneObject element)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (UIGraphic graphic in element.GetComponentsInChildren<UIGraphic>())
        {
            if (!graphic.Enabled) continue;
            RectF r = graphic.SceneObject.GetComponent<UIRect>()!.ScreenRect;
            if (r.Width <= 0f || r.Height <= 0f) continue;
            min = Vector2.Min(min, r.Min);
            max = Vector2.Max(max, r.Max);
        }
        return min.X <= max.X ? RectF.FromMinMax(min, max) : default;
    }

    private static string Describe(RectF r) => $"{r.X:0},{r.Y:0}..{r.X + r.Width:0},{r.Y + r.Height:0}";

    /// <summary>
    /// The lowest edge, in pixels from the bottom, of anything the play view draws along the top of the screen:
    /// the level's number, the progress bar with its circles and marker, the restart button and the coins.
    /// </summary>
    private static float InterfaceBottom()
    {
        float bottom = float.MaxValue;
        foreach (SceneObject root in Ragblade.Engine.Runtime.Current!.Scenes.ActiveScene.RootObjects)
            foreach (UIRect rect in root.GetComponentsInChildren<UIRect>())
            {
                if (!rect.SceneObject.ActiveInHierarchy || rect.SceneObject.Name == "Play View") continue;
                bool top = false;
                for (Transform? t = rect.Transform; t != null && !top; t = t.Parent)
                    top = t.SceneObject.Name is "Play View" or "Coins";
                if (top) bottom = MathF.Min(bottom, rect.ScreenRect.Y);
            }
        Assert.True(bottom < float.MaxValue, "no top interface found");
        return bottom;
    }

    /// <summary>The saws, cannons and enemies of the level, each by the top centre of what it draws.</summary>
    private static List<(string Name, Vector3 Top)> Watched(GameRun run)
    {
        var found = new List<(string, Vector3)>();
        foreach (SceneObject root in run.Runtime.Scenes.ActiveScene.RootObjects)
        {
            foreach (TrapSaw saw in root.GetComponentsInChildren<TrapSaw>()) found.Add(("saw " + saw.SceneObject.Name, DrawnTop(saw.SceneObject)));
            foreach (Cannon cannon in root.GetComponentsInChildren<Cannon>()) found.Add(("cannon " + cannon.SceneObject.Name, DrawnTop(cannon.SceneObject)));
            foreach (Enemy enemy in root.GetComponentsInChildren<Enemy>()) found.Add(("enemy " + enemy.SceneObject.Name, DrawnTop(enemy.SceneObject)));
        }
        Assert.True(found.Count > 0, "the level has nothing to watch");
        return found;
    }

    private static Vector3 DrawnTop(SceneObject obj)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (MeshRenderer renderer in obj.GetComponentsInChildren<MeshRenderer>())
        {
            if (renderer.Mesh == null || !renderer.SceneObject.ActiveInHierarchy) continue;
            Matrix4x4 m = renderer.DrawMatrix;
            foreach (Vector3 vertex in renderer.Mesh.Vertices)
            {
                Vector3 world = Vector3.Transform(vertex, m);
                min = Vector3.Min(min, world);
                max = Vector3.Max(max, world);
            }
        }
        Assert.True(max.Y > float.MinValue, $"{obj.Name} draws nothing");
        return new Vector3((min.X + max.X) * 0.5f, max.Y, (min.Z + max.Z) * 0.5f);
    }

    private static bool Safe(Vector3 screen, int width, int height, float barBottom) =>
        screen.Z > 0f && screen.X >= width * EdgeMargin && screen.X <= width * (1f - EdgeMargin)
        && screen.Y >= height * EdgeMargin && screen.Y <= barBottom - height * BarMargin;

    /// <summary>The lowest edge, in pixels from the bottom, of what the play view shows along the top of the screen.</summary>
    private static float TopBarBottom()
    {
        float bottom = float.MaxValue;
        foreach (SceneObject root in Ragblade.Engine.Runtime.Current!.Scenes.ActiveScene.RootObjects)
            foreach (UIRect rect in root.GetComponentsInChildren<UIRect>())
            {
                Transform? parent = rect.Transform.Parent;
                bool topElement = (parent != null && parent.SceneObject.Name == "Play View") || rect.SceneObject.Name == "Coins";
                if (topElement && rect.SceneObject.ActiveInHierarchy) bottom = MathF.Min(bottom, rect.ScreenRect.Y);
            }
        Assert.True(bottom < float.MaxValue, "no top bar found");
        return bottom;
    }

    private static Transform FramingPoint(CameraContolller rig, CameraState state) => (Transform)GameRun.GetField(rig, state switch
    {
        CameraState.Default => "_defaultPoint",
        CameraState.MainMenu => "_mainMenuPoint",
        CameraState.Finish => "_finishPoint",
        CameraState.Far => "_farPoint",
        CameraState.Fly => "_flyPoint",
        _ => throw new ArgumentOutOfRangeException(nameof(state)),
    })!;

    /// <summary>The rectangle the rig's position stays in: its limits, the level's camera areas' and its start on the follow point.</summary>
    private static (Vector2 Min, Vector2 Max) RigReach(GameRun run, CameraContolller rig)
    {
        (float xMin, float xMax, float yMin, float yMax) = rig.Limits;
        var min = new Vector2(xMin, yMin);
        var max = new Vector2(xMax, yMax);
        foreach (SceneObject root in run.Runtime.Scenes.ActiveScene.RootObjects)
            foreach (CameraArea area in root.GetComponentsInChildren<CameraArea>())
            {
                min = Vector2.Min(min, new Vector2(area.ClampXMin, area.ClampYMin));
                max = Vector2.Max(max, new Vector2(area.ClampXMax, area.ClampYMax));
            }
        var start = new Vector2(rig.Transform.Position.X, rig.Transform.Position.Y);
        return (Vector2.Min(min, start), Vector2.Max(max, start));
    }

    /// <summary>
    /// Where the hero can be while the player aims: between the level's walls, from the ground he starts on up
    /// to an aim's length above the highest enemy, chest or gate he must reach (hanging from his sword stuck
    /// as high as he can aim from there).
    /// </summary>
    private static (Vector2 Min, Vector2 Max) HeroReach(GameRun run, Vector3 spawn)
    {
        int solid = InputManager.Instance!.AimBlockingLayers;
        float left = Wall(spawn, -1f, solid), right = Wall(spawn, 1f, solid);
        float high = spawn.Y, low = spawn.Y;
        foreach (SceneObject root in run.Runtime.Scenes.ActiveScene.RootObjects)
        {
            foreach (Enemy enemy in root.GetComponentsInChildren<Enemy>()) Goal(enemy.Transform.Position.Y);
            foreach (CoinsCase chest in root.GetComponentsInChildren<CoinsCase>()) Goal(chest.Transform.Position.Y);
            foreach (FinishGate gate in root.GetComponentsInChildren<FinishGate>()) Goal(gate.Transform.Position.Y);
        }
        return (new Vector2(left + 0.6f, low), new Vector2(right - 0.6f, high + GameSettings.Settings!.PlayerSettings!.MaxDistance));

        void Goal(float y)
        {
            high = MathF.Max(high, y);
            low = MathF.Min(low, y);
        }
    }

    /// <summary>The inner face of the level's wall on one side: the farthest fixed obstacle a level ray meets.</summary>
    private static float Wall(Vector3 from, float side, int layers)
    {
        float farthest = 0f;
        foreach (float up in new[] { 0.5f, 1.5f, 3f, 5f, 8f })
        {
            Vector3 origin = from + new Vector3(0f, up, 0f);
            for (int hits = 0; hits < 20; hits++)
            {
                if (!Physics.Raycast(origin, new Vector3(side, 0f, 0f), 200f, layers, out RaycastHit hit)) break;
                if (hit.RigidBody == null)
                {
                    farthest = MathF.Max(farthest, MathF.Abs(hit.Point.X - from.X));
                    break;
                }
                origin = hit.Point + new Vector3(side * 0.05f, 0f, 0f);
            }
        }
        Assert.True(farthest > 0f, $"no wall on the {(side < 0 ? "left" : "right")} of the hero's start");
        return from.X + side * farthest;
    }

    private static IEnumerable<Vector2> Grid(Vector2 min, Vector2 max)
    {
        for (int i = 0; i <= 4; i++)
            for (int j = 0; j <= 2; j++)
                yield return new Vector2(min.X + (max.X - min.X) * i / 4f, min.Y + (max.Y - min.Y) * j / 2f);
    }

    /// <summary>
    /// Every view the rig can take, in each window: each framing point and the halfway poses of the tweens between
    /// them, with the rig at the corners of where it can be: inside the level's limits (and those of its camera
    /// areas) once play begins, and on the hero's follow point before that, when the main menu shows. The camera
    /// is left in the view each time the walk goes on.
    /// </summary>
    private static IEnumerable<(string View, int Width, int Height)> RigViews(GameRun run, CameraContolller rig, Camera camera)
    {
        (Vector2 min, Vector2 max) = RigReach(run, rig);
        var poses = new List<(string Name, Vector3 Local, Quaternion Rotation)>();
        foreach (CameraState state in States)
        {
            Transform point = FramingPoint(rig, state);
            poses.Add((state.ToString(), point.LocalPosition, point.LocalRotation));
        }
        int framings = poses.Count;
        for (int a = 0; a < framings; a++)
            for (int b = a + 1; b < framings; b++)
                poses.Add(($"{poses[a].Name}-{poses[b].Name}", Vector3.Lerp(poses[a].Local, poses[b].Local, 0.5f),
                    Quaternion.Slerp(poses[a].Rotation, poses[b].Rotation, 0.5f)));
        foreach ((int width, int height) in Windows)
        {
            run.Host.Resize(width, height);
            run.Frames(1);
            foreach ((string name, Vector3 local, Quaternion rotation) in poses)
                foreach (Vector2 corner in new[] { min, new Vector2(min.X, max.Y), max, new Vector2(max.X, min.Y) })
                {
                    var rigAt = new Vector3(corner, rig.Transform.Position.Z);
                    camera.Transform.SetPositionAndRotation(rigAt + Vector3.Transform(local, rig.Transform.Rotation), rig.Transform.Rotation * rotation);
                    yield return ($"{width}x{height} {name} with the rig at {corner}", width, height);
                }
        }
    }

    private static List<(string Name, Vector3 Min, Vector3 Max)> Backdrops(GameRun run) => DrawnBoxes(run, name => name == "Backdrop");

    /// <summary>The world boxes of the level's drawn meshes whose objects' names pass <paramref name="named"/>.</summary>
    private static List<(string Name, Vector3 Min, Vector3 Max)> DrawnBoxes(GameRun run, Func<string, bool> named)
    {
        var found = new List<(string, Vector3, Vector3)>();
        foreach (SceneObject root in run.Runtime.Scenes.ActiveScene.RootObjects)
            foreach (MeshRenderer renderer in root.GetComponentsInChildren<MeshRenderer>())
            {
                if (!named(renderer.SceneObject.Name) || renderer.Mesh == null) continue;
                Vector3 min = new(float.MaxValue), max = new(float.MinValue);
                Matrix4x4 m = renderer.DrawMatrix;
                for (int c = 0; c < 8; c++)
                {
                    Vector3 local = new((c & 1) == 0 ? renderer.Mesh.BoundsMin.X : renderer.Mesh.BoundsMax.X,
                        (c & 2) == 0 ? renderer.Mesh.BoundsMin.Y : renderer.Mesh.BoundsMax.Y,
                        (c & 4) == 0 ? renderer.Mesh.BoundsMin.Z : renderer.Mesh.BoundsMax.Z);
                    Vector3 world = Vector3.Transform(local, m);
                    min = Vector3.Min(min, world);
                    max = Vector3.Max(max, world);
                }
                found.Add((renderer.SceneObject.Name, min, max));
            }
        return found;
    }

    /// <summary>Whether the view's four corner rays all meet one backdrop's front face inside it.</summary>
    private static bool Covered(Camera camera, int width, int height, List<(string Name, Vector3 Min, Vector3 Max)> backdrops, out string seen)
    {
        seen = "";
        foreach ((string _, Vector3 min, Vector3 max) in backdrops)
        {
            bool inside = true;
            var corners = new System.Text.StringBuilder();
            foreach (Vector2 screen in new[] { Vector2.Zero, new Vector2(0f, height), new Vector2(width, height), new Vector2(width, 0f) })
            {
                Vector3 near = camera.ScreenToWorldPoint(new Vector3(screen, 1f));
                Vector3 far = camera.ScreenToWorldPoint(new Vector3(screen, 2f));
                Vector3 ray = far - near;
                if (ray.Z <= 0f)
                {
                    inside = false;
                    corners.Append(" a corner looks away from the backdrop");
                    continue;
                }
                Vector3 hit = near + ray * ((min.Z - near.Z) / ray.Z);
                corners.Append($" ({hit.X:0.0}, {hit.Y:0.0})");
                if (hit.X < min.X || hit.X > max.X || hit.Y < min.Y || hit.Y > max.Y) inside = false;
            }
            if (inside) return true;
            seen = "corners at" + corners;
        }
        return false;
    }

    private static string Describe(List<(string Name, Vector3 Min, Vector3 Max)> backdrops) =>
        string.Join("; ", backdrops.Select(b => $"{b.Name} x {b.Min.X:0.0}..{b.Max.X:0.0}, y {b.Min.Y:0.0}..{b.Max.Y:0.0} at z {b.Min.Z:0.00}"));
}
