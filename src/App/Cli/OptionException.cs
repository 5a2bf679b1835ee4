namespace BoxedBuilds.App;

/// <summary>The command line could not be understood; the message names the option and says what it needs.</summary>
public sealed class OptionException(string message) : Exception(message);
