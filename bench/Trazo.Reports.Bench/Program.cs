using System.Globalization;
using Trazo.Reports.Bench;

// Frames that make reports (5 a frame, far more than a game makes) with the report queue sending
// to a server that takes each request and never answers, against the same frames whose reports go
// nowhere. Alternating rounds in one process; prints the median of the per-round ratios of the mean
// frame time and their spread.
// Whole frames (step, drawing, swap) of a screen of 40 buttons in the real window, uncapped (needs a display):
//   xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Trazo.Reports.Bench -- window [seconds-per-round] [rounds]
// The same game steps headless, where the queue's own cost per frame shows bare:
//   dotnet run -c Release --project bench/Trazo.Reports.Bench -- headless [seconds-per-round] [rounds]
var inv = CultureInfo.InvariantCulture;
var window = args.Length == 0 || args[0] != "headless";
var seconds = args.Length > 1 && double.TryParse(args[1], inv, out var s) && s > 0 ? s : 0.5;
var rounds = args.Length > 2 && int.TryParse(args[2], inv, out var r) && r > 0 ? r : 20;
return await DeadServerFrames.Run(window, seconds, rounds);
