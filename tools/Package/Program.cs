using BoxedBuilds.Package;

// Builds the players' packages: self-contained, ReadyToRun, one archive per platform.
//   dotnet run --project tools/Package -c Release [-- --rid linux-x64 --rid win-x64 --out DIR --build-dir DIR]
try
{
    var options = PackageOptions.Parse(args);
    if (options is null)
    {
        Console.WriteLine(PackageOptions.Usage);
        return 0;
    }
    foreach (var rid in options.Rids)
    {
        var archive = new PackageBuilder(options).Build(rid);
        Console.WriteLine($"{archive} ({new FileInfo(archive).Length / (1024.0 * 1024.0):F1} MiB)");
    }
    return 0;
}
catch (PackageException e)
{
    Console.Error.WriteLine($"boxed-builds-package: {e.Message}");
    return 1;
}
