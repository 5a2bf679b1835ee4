namespace BoxedBuilds.App;

/// <summary>An input script that cannot be read; the message starts with the file and line.</summary>
public sealed class ScriptException(string message) : Exception(message);
