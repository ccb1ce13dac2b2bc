// Benchmarks by name: "tweens" measures the tweening subsystem.
return args.Length > 0 && args[0] == "tweens" ? Glimfold.Bench.TweenBench.Run() : 0;
