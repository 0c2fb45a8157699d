namespace Platform.Testing;

/// <summary>Thrown when <see cref="TestHost.RunUntil"/> runs out of time; the message holds the engine's state.</summary>
public sealed class TestHostTimeoutException(string message) : Exception(message);
