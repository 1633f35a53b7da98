using Brambleport.Bench;

// Each benchmark prints lines of "name: value unit".
Brambleport.GameStartup.Install();
var only = args.Length > 0 ? args[0] : null;
foreach (var (name, run) in Benchmarks.All)
    if (only == null || name.Contains(only, StringComparison.OrdinalIgnoreCase)) run();
