using Progress;

/// <summary>Pays one flying coin's value into the progress record and saves it.</summary>
public static class CoinCredit
{
    /// <summary>A coin that reached the counter: the counter has shown it, so the shown total moves with it.</summary>
    public static void Arrived(int price)
    {
        ProgressObserver? progress = ProgressObserver.Instance;
        if (progress == null) return;
        progress.AddCurrency(CurrencyType.Money, price);
        progress.PastCounsCount = progress.CoinsCount;
        ProgressObserver.Save();
    }

    /// <summary>A coin cut short (level left, game quit): credited all the same; the next counter counts it up.</summary>
    public static void CutShort(int price)
    {
        ProgressObserver? progress = ProgressObserver.Instance;
        if (progress == null) return;
        progress.AddCurrency(CurrencyType.Money, price);
        ProgressObserver.Save();
    }
}
