/// <summary>
/// Signature for callbacks that take no arguments and return nothing.
/// </summary>
public delegate void SimpleHandler();
