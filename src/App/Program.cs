Console.WriteLine("Boxed Builds is not yet playable: the runtime is being built. Run the tests with: dotnet test BoxedBuilds.sln -c Release");
return 0;
