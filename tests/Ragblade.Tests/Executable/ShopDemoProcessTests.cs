/*
 * Writes a progress file with 5000 coins, lets the game play the purchase replay on it for 300
 * frames, then reads the same file back to see the skin owned, selected and paid for.
 */
using Ragblade.Content;
using Ragblade.Tests.Game.core;

namespace Ragblade.Tests.Executable;

/// <summary>The shop's replay file played through the executable's own options, as a player's purchase.</summary>
public class ShopDemoProcessTests
{
    private static string RepositoryFile(string relative)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir.FullName, "Ragblade.slnx"))) dir = dir.Parent ?? throw new InvalidOperationException("no repository above the tests");
        return Path.Combine(dir.FullName, relative);
    }

    [Fact]
    public void The_purchase_replay_opens_the_shop_and_buys_the_second_skin()
    {
        string data = Path.Combine(Path.GetTempPath(), "ragblade-shop-demo-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            string progress = Path.Combine(data, "_Progress.json");
            // Replace changes nothing if the generated JSON spells the field differently, so this
            // text must follow NewProgressJson.
            File.WriteAllText(progress, GameRun.NewProgressJson(coins: 5000).Replace("\"PastCounsCount\":0", "\"PastCounsCount\":5000"));
            // Read from the content, so the expected balance follows a changed price.
            int price = GameContent.OpenLibrary().Asset<SkinCard>("Skin Card 2").Price;

            using GameProcess game = GameProcess.Run("--headless", "--data-dir", data, "--input", RepositoryFile("demos/shop-buy.txt"), "--frames", "300");

            Assert.Equal(0, game.ExitCode);
            string saved = File.ReadAllText(progress);
            Assert.Contains("\"_values\":[true,true,false,", saved);
            // The number counts from zero: 1 is the second skin, matching the second true in
            // _values.
            Assert.Contains("\"LastSkinNum\":1,", saved);
            // The last two braces stand for one literal brace, so the coin count must close its
            // object.
            Assert.Contains($"\"_coinsCount\":{5000 - price}}}", saved);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
