using System.Globalization;
using Wendhold.App;
using Wendhold.Engine;
using Wendhold.Game;

var (options, error) = Options.Parse(args);
if (error is not null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(Options.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(Options.Usage);
    return 0;
}
// What the last run had to compile is compiled again on background threads from here on (see StartupProfile).
StartupProfile.Start(options);

// Benchmarks and showcase scenes never play on the player's save: unless --data-dir names a folder, a fresh
// temporary one, removed at the end. The data folder is locked for as long as the program runs, and the save is
// checked before anything is written.
using var scratch = options.ThrowawayRun is { } throwaway ? ScratchFolder.Create(throwaway) : null;
using var dataFolder = SaveFolder.Open(scratch?.path ?? DataPaths.Resolve(options.DataDir));
if (dataFolder is null) return ExitCodes.DataFolder;
DebugOptionsPanel.s_CommandLineEnabled = options.Debug;
var remoteOverrides = Path.Combine(Prefs.directory!, RemoteConfigs.c_OverrideFileName);
if (!RemoteConfigs.LoadOverrideFile(remoteOverrides, out var remoteError))
{
    Console.Error.WriteLine("settings error: " + remoteError);
    return 3;
}
// The game's templates first, then the content, every name it holds checked against them.
try { ContentDatabase.LoadCurrent(); }
catch (ContentException ex)
{
    Console.Error.WriteLine(ex.Message);
    return 3;
}
catch (InvalidDataException ex)
{
    Console.Error.WriteLine("content error: " + ex.Message);
    return 3;
}
catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
{
    // The readers name the file they could not read; whatever got past them is still a content folder that cannot be used.
    Console.Error.WriteLine("content error: the content folder '" + Resources.root + "' cannot be read: " + ex.Message);
    return 3;
}
options.RegisterScenes();
// The program opens in the publisher SDK's loader, which loads the game's scene (build index 1) when it is done;
// the SDK's start-up hooks register its services before the first scene starts.
Scenes.SetBuildOrder(Wendhold.Publisher.VantabelLoaderScene.SceneName, GameBoot.c_GameScene);
Wendhold.Publisher.VantabelStartupHooks.Install();
if (options.Bench is not null) return options.RunBench();

await using var publisherServer = options.PublisherServer ? await PublisherServerRun.Start(options.PublisherCases) : null;
Runtime.beforeUpdate += Wendhold.Publisher.VantabelStartup.EnsureStarted;
// The simulated ad network shows its ads as overlays in the window; headless it answers after the same delays.
Wendhold.Publisher.SimulatedMediationSdk.overlays = !options.Headless;
// Likewise the store's rating dialog: shown in the window, only logged headless.
ReviewService.s_Dialogs = !options.Headless;
// The stand-in store asks for each purchase in its test-purchase sheet in the window; it starts with the first
// scene (the SDK's loader), so its products are listed by the time the game's scene starts.
StandInStore.s_Dialogs = !options.Headless;
Scenes.firstSceneLoading += _ => ShopManager.StartStore();

if (options.Headless)
{
    // Frames are drawn into a list nobody shows, so drawing faults surface headless too.
    var host = new HeadlessHost(options.Seed) { drawList = new Wendhold.Engine.Rendering.DrawList() };
    host.Boot(options.Scene);
    int frames = options.Frames < 0 ? Options.DefaultHeadlessFrames : options.Frames;
    var elapsed = host.Measure(frames);
    host.Shutdown();
    Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
        "frames: {0}, elapsed: {1:0.0} ms", host.frames, elapsed.TotalMilliseconds));
    PublisherServerRun.Report(publisherServer);
    return SaveFolder.Closed(ExitCodes.Ok);
}

int windowResult = Window.Run(options);
PublisherServerRun.Report(publisherServer);
return SaveFolder.Closed(windowResult);
