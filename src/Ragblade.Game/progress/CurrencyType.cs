/// <summary>
/// Selects which total AddCurrency changes and which change callback it invokes.
/// </summary>
public enum CurrencyType
{
    Key = 0,
    Money = 1,
}
