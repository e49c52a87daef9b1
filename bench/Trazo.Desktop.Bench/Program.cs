using BenchmarkDotNet.Running;
using Trazo.Desktop.Bench;

// Headless benchmarks (BenchmarkDotNet):
//   dotnet run -c Release --project bench/Trazo.Desktop.Bench -- --filter '*'
// The window loop against a bare raylib loop, uncapped, in one window (needs a display):
//   xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Trazo.Desktop.Bench -- window [seconds-per-round] [rounds]
// Whole frames of the level scene with its banner: no stroke against a stroke's start, a 5,000-point
// stroke being drawn, its lift and its fade (needs a display):
//   xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Trazo.Desktop.Bench -- level [seconds-per-round] [rounds] [screenshot.png]
// Frames with 20 ad loads of the SDK stand-ins in flight against none (needs a display):
//   xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Trazo.Desktop.Bench -- adloads [seconds-per-round] [rounds]
// The web view on the real browser (needs chromium): load to first frame, frame rate, memory:
//   xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Trazo.Desktop.Bench -- webview [rounds]
// A page flooding trazo.postMessage against the same page without the flood, window frame rate at
// the 60 fps cap and uncapped, and log.txt's size at the end against its cap (needs chromium):
//   xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Trazo.Desktop.Bench -- flood [seconds-per-round] [rounds]
// The game's peak resident memory with a 300 MB configuration answer against a normal one, each
// game its own process, and how long the failing request took (needs a display):
//   xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Trazo.Desktop.Bench -- hugeanswer [rounds]
if (args.Length > 0 && args[0] == "hugeanswer")
    return await HugeAnswerBenchmark.Run(args.Length > 1 && int.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var h) && h > 0 ? h : 3);
if (args.Length > 0 && args[0] == "webview")
    return WebViewBenchmark.Run(args.Length > 1 && int.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 5);
// Memory (resident and proportional) of the game at its splash, after the app-open ad, against a
// bare Raylib-cs window, each process read settle-seconds after its ready point (needs a display):
//   xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Trazo.Desktop.Bench -- memory [settle-seconds] [rounds]
if (args.Length > 0 && args[0] is "memory" or "memory-bare")
{
    var inv = System.Globalization.CultureInfo.InvariantCulture;
    if (args[0] == "memory-bare") return MemoryBenchmark.Bare();
    var seconds = args.Length > 1 && double.TryParse(args[1], inv, out var s) && s >= 0 ? s : 3;
    var rounds = args.Length > 2 && int.TryParse(args[2], inv, out var r) && r > 0 ? r : 5;
    return await MemoryBenchmark.Run(seconds, rounds);
}
// The splash with its banner, standing still, against a bare raylib loop, and drawn from scratch
// every frame (needs a display):
//   xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Trazo.Desktop.Bench -- splash [seconds-per-round] [rounds] [screenshot.png]
// The stand-in's house interstitial page full-screen over the splash against the splash alone,
// uncapped (needs a display and chromium):
//   xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Trazo.Desktop.Bench -- house [seconds-per-round] [rounds]
if (args.Length > 0 && args[0] is "window" or "level" or "adloads" or "flood" or "splash" or "house")
{
    var inv = System.Globalization.CultureInfo.InvariantCulture;
    var seconds = args.Length > 1 && double.TryParse(args[1], inv, out var s) && s > 0 ? s : 0.5;
    var rounds = args.Length > 2 && int.TryParse(args[2], inv, out var r) && r > 0 ? r : 20;
    return args[0] switch
    {
        "window" => WindowLoopBenchmark.Run(seconds, rounds),
        "adloads" => AdLoadFrameBenchmark.Run(seconds, rounds),
        "flood" => FloodBenchmark.Run(seconds, rounds),
        "house" => await HousePageBenchmark.Run(seconds, rounds),
        "splash" => await SplashFrameBenchmark.Run(seconds, rounds, args.Length > 3 ? args[3] : null),
        _ => await LevelFrameBenchmark.Run(seconds, rounds, args.Length > 3 ? args[3] : null),
    };
}
BenchmarkSwitcher.FromAssembly(typeof(GameStepBenchmark).Assembly).Run(args);
return 0;
