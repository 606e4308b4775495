/// <summary>
/// Signature for callbacks that receive one float and return nothing.
/// </summary>
public delegate void FloatHandler(float value);
