using Skyward.Desktop.Cli;
using Skyward.Platform.Content;
using Skyward.Platform.Core;
using Skyward.Platform.Services;
using Skyward.Platform.Storage;

namespace Skyward.Desktop.Startup;

/// <summary>
/// One run of the game as every front end needs it: the engine (virtual clocks when headless), the data
/// folder, the content (scenes, build order, templates) and the language; then the first scene.
/// </summary>
public sealed class GameSession : IDisposable
{
    private GameSession(Engine engine, ContentLoader content, string dataDirectory, CommandLineOptions options)
    {
        Engine = engine;
        Content = content;
        DataDirectory = dataDirectory;
        Options = options;
    }

    public Engine Engine { get; }
    public ContentLoader Content { get; }
    public string DataDirectory { get; }
    public CommandLineOptions Options { get; }

    /// <summary>The desktop host answering the game's host commands; null with <c>--host none</c>.</summary>
    public Skyward.Desktop.Host.DesktopHost? Host { get; private init; }

    /// <summary>The scene the run started in, once <see cref="LoadStartScene"/> succeeded.</summary>
    public string? StartScene { get; private set; }

    public static GameSession Create(CommandLineOptions options, bool headless)
    {
        string contentRoot;
        try
        {
            contentRoot = ContentRoot.Find(options.ContentDirectory);
        }
        catch (DirectoryNotFoundException ex)
        {
            throw new StartupException(ex.Message);
        }
        // the game's sounds are made on worker threads while the first scene loads
        Platform.Audio.Synthesis.BuiltInSounds.PrepareAll();
        var dataDirectory = Path.GetFullPath(options.DataDirectory ?? DataFolder.Default);
        var engine = new Engine(new EngineOptions
        {
            Headless = headless, DataDirectory = dataDirectory, RandomSeed = options.Seed, ClockStart = options.Clock,
            // a window's problems reach the console as they happen, from the very start; headless runs list
            // their errors at the end (and everything as it happens with --verbose)
            EchoLogToConsole = !headless || options.Verbose, Verbose = options.Verbose,
        });
        try
        {
            // a headless run that keeps no recording has no ear: its sounds move on without being mixed
            if (headless && options.RecordAudio == null) engine.GetModule<Platform.Audio.AudioMixer>().Unheard = true;
            if (options.Language != null)
                engine.GetModule<Game.Flow.LanguageState>().Set(options.Language == "zh" ? Game.Flow.Language.Chinese : Game.Flow.Language.English);
            // a data folder that cannot be written is shown to the player once
            engine.GetModule<Game.Progress.SaveProblemNotice>();
            // the player's music and sound switches, and full screen as last left (--fullscreen for this run)
            engine.GetModule<Game.Flow.SoundSettings>();
            engine.GetModule<Game.Flow.DisplaySettings>();
            if (options.Fullscreen) engine.Services.Fullscreen = true;
            var content = new ContentLoader(contentRoot);
            try
            {
                content.AttachTo(engine);
            }
            catch (ContentException ex)
            {
                throw new StartupException(ex.Message);
            }
            var host = options.Host == HostKind.Desktop ? Skyward.Desktop.Host.DesktopHost.Install(engine) : null;
            Skyward.Desktop.Host.HostReport.Attach(engine, options.Host == HostKind.Desktop ? "desktop" : "none", host);
            return new GameSession(engine, content, dataDirectory, options) { Host = host };
        }
        catch
        {
            engine.Dispose();
            throw;
        }
    }

    /// <summary>The scene <c>--mission N</c> flies in when no <c>--scene</c> is given.</summary>
    public const string FlightScene = "GameScene";

    /// <summary>Loads <c>--scene</c>, else the first scene of the build order; throws <see cref="StartupException"/> with the loader's message.</summary>
    public void LoadStartScene()
    {
        var name = Options.Scene ?? (Options.Mission != null ? FlightScene : null)
                   ?? (Engine.Scenes.BuildOrder.Count > 0 ? Engine.Scenes.BuildOrder[0] : null)
                   ?? throw new StartupException($"no scene to start: {Content.DisplayName("scenes/build.json")} lists none; pass --scene NAME");
        if (!Engine.Scenes.HasScene(name))
            throw new StartupException($"scene '{name}' is not known: there is no {Content.DisplayName($"scenes/{name}.json")}");
        // the first game manager of the run (the flight scene has one) starts with what was asked for
        if (Options.Mission != null || Options.Plane != null)
        {
            var request = Engine.GetModule<Game.Flow.LaunchRequest>();
            request.Mission = Options.Mission;
            request.Plane = Options.Plane;
        }
        if (!Engine.Scenes.LoadScene(name))
            throw new StartupException(Engine.Scenes.LastError ?? $"scene '{name}' did not load");
        StartScene = name;
        if (Options.Plane is { } plane) ChoosePlane(name, plane);
    }

    /// <summary>
    /// <c>--plane N</c>: the scene's free-flight spawner puts plane N on the runway when the scene starts (it
    /// has not started yet: the first frame runs after this).
    /// </summary>
    private void ChoosePlane(string scene, int plane)
    {
        var spawner = Engine.Scenes.AllNodes(includeInactive: true)
            .Select(n => n.GetComponent<Game.Player.FreeFlightSpawner>()).FirstOrDefault(s => s != null)
            ?? throw new StartupException($"--plane needs a flight scene: '{scene}' has no FreeFlightSpawner");
        if (plane >= spawner.planes.Count)
            throw new StartupException(spawner.planes.Count == 0
                ? $"there is no plane {plane}: '{scene}' has no aircraft yet"
                : $"there is no plane {plane}: '{scene}' has planes 0 to {spawner.planes.Count - 1}");
        if (Engine.Resources.Load<Platform.Core.Node>(spawner.planes[plane]) == null)
            throw new StartupException($"plane {plane} has no aircraft: there is no template '{spawner.planes[plane]}' in {Content.DisplayName("")}");
        spawner.plane = plane;
    }

    public void Dispose() => Engine.Dispose();
}
