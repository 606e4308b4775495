/// <summary>
/// Signature for callbacks that receive one int and return nothing.
/// </summary>
public delegate void IntHandler(int value);
