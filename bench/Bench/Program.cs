/*
 * Passes the command line to the benchmark host and returns its result as the exit code.
 */
using BoxedBuilds.Bench;

return BenchmarkHost.Run(args);
