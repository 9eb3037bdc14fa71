namespace Platform;

/// <summary>Raised under test when a component throws, so that the fault fails the test instead of being logged.</summary>
public sealed class ComponentFaultException(string message, Exception inner) : Exception(message, inner);
