using System.Numerics;
using Skyward.Desktop.Backend;
using Skyward.Desktop.Cli;
using Skyward.Desktop.Startup;
using Skyward.Game.Flow;
using Skyward.Game.Missions;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;
using Skyward.Platform.Rendering;
using Skyward.Platform.UI;

namespace Skyward.Desktop.Pictures;

/// <summary>
/// <c>--mission-pictures DIR</c>: flies into the flight scene once per mission of the catalogue (or only
/// <c>--mission N</c>), lets it settle, takes a picture of the mission's area from a camera of its own (its
/// first landmarks, see <see cref="MissionViewpoint"/>; the island lies round the world's origin) with every screen overlay hidden, and
/// writes it as DIR/MissionNN.png, drawn at twice the size and scaled down for smooth edges. Runs on a data
/// folder of its own, so the player's progress is never touched.
/// </summary>
public static class MissionPictureMaker
{
    public const int Width = 480;
    public const int Height = 270;

    /// <summary>Frames drawn before the picture: the aircraft spawned and settled, the mission started.</summary>
    private const int SettleFrames = 30;

    public const int ExitFailed = 1;

    public static int Run(CommandLineOptions options, TextWriter output, TextWriter errors)
    {
        var folder = Path.GetFullPath(options.MissionPictures!);
        var data = Directory.CreateTempSubdirectory("skyward-mission-pictures-").FullName;
        try
        {
            Directory.CreateDirectory(folder);
            using var session = GameSession.Create(options with { DataDirectory = data, Host = HostKind.None, Mission = null, Plane = null }, headless: false);
            var engine = session.Engine;
            using var window = DesktopWindow.Open(new WindowOptions
            {
                Width = Width * 2, Height = Height * 2, Hidden = true, VSync = false, Sound = false,
            }, engine.Log);
            window.KeepsFrames = true;
            engine.Draw = () => window.DrawFrame(engine);
            if (!engine.Scenes.LoadScene(GameSession.FlightScene))
            {
                errors.WriteLine($"skyward: {engine.Scenes.LastError}");
                return ExitFailed;
            }
            var catalogue = GameManager.Find()?.Catalogue;
            if (catalogue == null)
            {
                errors.WriteLine($"skyward: the {GameSession.FlightScene} scene has no mission catalogue");
                return ExitFailed;
            }
            var ids = catalogue._missionInfos.Where(i => i != null && i._id > 0).Select(i => i._id).Distinct().Order().ToList();
            if (options.Mission is { } only) ids = ids.Where(id => id == only).ToList();
            if (ids.Count == 0)
            {
                errors.WriteLine(options.Mission is { } m ? $"skyward: mission {m} is not in the catalogue" : "skyward: the catalogue has no missions");
                return ExitFailed;
            }
            var written = 0;
            foreach (var id in ids)
            {
                var file = Path.Combine(folder, Path.GetFileName(MissionInfo.PicturePath(id)) + ".png");
                if (Picture(engine, window, catalogue, id, file, errors))
                {
                    written++;
                    output.WriteLine($"mission {id}: {file}");
                }
            }
            output.WriteLine($"{written} of {ids.Count} mission pictures written to {folder}");
            return written == ids.Count ? 0 : ExitFailed;
        }
        catch (Exception ex) when (ex is StartupException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"skyward: {ex.Message}");
            return ExitFailed;
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static bool Picture(Engine engine, DesktopWindow window, MissionInfoManager catalogue, int id, string file, TextWriter errors)
    {
        GameManager.CurrentMission = id;
        GameManager.CurrentMissionInfo = catalogue.At(catalogue.IndexOf(id));
        GameManager.CurrentPlane = GameManager.BlockPlane(id);
        if (!engine.Scenes.LoadScene(GameSession.FlightScene))
        {
            errors.WriteLine($"skyward: mission {id}: {engine.Scenes.LastError}");
            return false;
        }
        var step = engine.Time.FixedDeltaTime;
        for (var i = 0; i < SettleFrames; i++) engine.Tick(step);
        var mission = MissionManager.Find()?.CurrentMission;
        if (mission == null || mission._spawnPoint == null)
        {
            errors.WriteLine($"skyward: mission {id} has no mission object with a spawn point in {GameSession.FlightScene}: no picture");
            return false;
        }
        var view = MissionViewpoint.Frame(mission._spawnPoint.Position, mission._spawnPoint.Forward, MissionViewpoint.Landmarks(mission),
            (float)Width / Height, GroundAt, middle: Vector3.Zero);
        Aim(view);
        // two frames: the overlays hidden and the picture camera in place for the whole of the last one
        engine.Tick(step);
        engine.Tick(step);
        var pixels = window.Capture(out var w, out var h);
        PngEncoder.Write(file, w / 2, h / 2, Halve(pixels, w, h), compact: true);
        return true;
    }

    /// <summary>Puts a camera of its own at the view, the scene's cameras and every overlay switched off.</summary>
    private static void Aim(MissionView view)
    {
        var main = Camera.Main;
        var node = Node.Create("Mission picture camera");
        var camera = node.AddComponent<Camera>();
        if (main != null)
        {
            camera.ClearFlags = main.ClearFlags;
            camera.BackgroundColor = main.BackgroundColor;
            camera.NearClipPlane = main.NearClipPlane;
            camera.FarClipPlane = main.FarClipPlane;
            camera.CullingMask = main.CullingMask;
        }
        camera.FieldOfView = MissionViewpoint.FieldOfView;
        camera.FarClipPlane = MathF.Max(camera.FarClipPlane, Vector3.Distance(view.Position, view.Target) * 4f);
        node.Position = view.Position;
        node.LookAt(view.Target);
        foreach (var other in Component.FindAll<Camera>())
            if (other != camera) other.Enabled = false;
        foreach (var canvas in Component.FindAll<Canvas>())
            canvas.Node.SetActive(false);
        // the haze of the flight stays, thinned so that the mission's area shows clearly and the distance fades
        var settings = RenderSettings.Active;
        var distance = Vector3.Distance(view.Position, view.Target);
        if (settings.Fog && settings.FogMode == FogMode.ExponentialSquared)
            settings.FogDensity = MathF.Min(settings.FogDensity, ClearHaze / distance);
    }

    /// <summary>Squared-exponential fog of this density × distance leaves 60 % of the view clear at the target and hides the world beyond the picture.</summary>
    private const float ClearHaze = 0.7f;

    private static float? GroundAt(Vector3 point) =>
        Physics.Raycast(new Vector3(point.X, 5000f, point.Z), -Vector3.UnitY, out var hit, 10000f) ? hit.Point.Y : null;

    /// <summary>
    /// Halves an RGBA picture by averaging each 2 × 2 block, opaque, each channel kept to 64 levels (no
    /// visible banding at this size, and the file packs to about two thirds).
    /// </summary>
    private static byte[] Halve(byte[] rgba, int width, int height)
    {
        int w = width / 2, h = height / 2;
        var result = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            for (var c = 0; c < 3; c++)
            {
                var sum = 0;
                for (var dy = 0; dy < 2; dy++)
                for (var dx = 0; dx < 2; dx++)
                    sum += rgba[((2 * y + dy) * width + 2 * x + dx) * 4 + c];
                result[(y * w + x) * 4 + c] = (byte)Math.Min(252, ((sum + 2) / 4 + 2) & ~3);
            }
            result[(y * w + x) * 4 + 3] = 255;
        }
        return result;
    }
}
