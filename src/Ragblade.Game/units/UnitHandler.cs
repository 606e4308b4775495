/// <summary>
/// Hands listeners of a unit's Died event the unit that died.
/// </summary>
public delegate void UnitHandler(Unit unit);
