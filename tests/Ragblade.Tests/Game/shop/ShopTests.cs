/*
 * Checks the shop from the saved progress through the cards to the hero's skin and back into the
 * file. A test starts a ShopLevel with chosen coins or a whole progress text, opens the row if it
 * needs to tap, and reads cards, progress record, log and file. Two numbers must be kept apart:
 * the card selected in the row, which may be locked or unpaid, and LastSkinNum, the owned skin
 * that the hero holds. Buying takes two taps, the first to select a card and the second to pay.
 */
using System.Numerics;
using Progress;
using Ragblade.Engine.Interface;

namespace Ragblade.Tests.Game.shop;

/// <summary>The weapon-skin shop of level 1's main menu, tapped and dragged as a player would.</summary>
public class ShopTests
{
    [Fact]
    public void A_new_player_owns_and_holds_the_first_skin_may_buy_the_second_and_sees_the_rest_locked()
    {
        using var level = new ShopLevel();
        Assert.Equal(14, level.Shop.Panels.Count);
        ShopSkinPanel first = level.Card(0), second = level.Card(1);
        Assert.True(first.IsAcitve && first.IsSelected && first.Outline!.ActiveSelf);
        Assert.False(first.BuyPanel!.SceneObject.ActiveSelf);
        // An active card with its buy panel showing is one that may be bought but is not owned; on
        // the owned first card the panel is hidden.
        Assert.True(second.IsAcitve && second.BuyPanel!.SceneObject.ActiveSelf);
        Assert.False(second.UnlockPrevious!.ActiveSelf);
        for (int n = 2; n < 14; n++)
        {
            Assert.False(level.Card(n).IsAcitve);
            Assert.True(level.Card(n).UnlockPrevious!.ActiveSelf);
            Assert.False(level.Card(n).BuyPanel!.SceneObject.ActiveSelf);
        }
        Assert.Equal(WeaponSkinType.Skin1, level.HeroSkin);
        Assert.False(level.Run.Runtime.FindFirst<ShopButton>()!.SceneObject.Transform.Find("Badge")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Cards_have_distinct_skins_names_and_pictures_and_prices_rise_in_unlock_order()
    {
        using var level = new ShopLevel();
        var skins = new HashSet<WeaponSkinType>();
        var names = new HashSet<string>();
        for (int n = 0; n < 14; n++)
        {
            SkinCard card = level.Card(n).SkinCard!;
            // HashSet.Add returns false for a value already present, so a repeated skin type fails
            // here, and a repeated title on the next line.
            Assert.True(skins.Add(card.SkinType));
            Assert.True(names.Add(card.Title));
            Assert.NotSame(card.Sprite, card.InactiveSprite);
            Assert.NotEmpty(card.Sprite!.Layers);
            if (n > 0) Assert.True(card.Price > level.Card(n - 1).SkinCard!.Price, $"card {n} is not dearer than card {n - 1}");
        }
    }

    [Fact]
    public void Exactly_enough_coins_show_a_white_price_and_the_badge_and_the_second_tap_buys_leaving_nothing()
    {
        // The price is read from the content, so the test keeps meaning exactly enough when prices
        // are retuned.
        int price = SecondPrice;
        using var level = new ShopLevel(coins: price);
        Assert.Equal(price, level.Card(1).SkinCard!.Price);
        level.OpenShop();
        Assert.Equal(new Vector4(1, 1, 1, 1), level.Card(1).PriceText!.Color);
        var badge = level.Run.Runtime.FindFirst<ShopButton>()!.SceneObject.Transform.Find("Badge")!.SceneObject;
        Assert.True(badge.ActiveSelf);

        // The first tap only moves the selection: the coins and the hero's skin must be as before.
        level.TapCard(1);
        Assert.Equal(price, level.Progress.CoinsCount);
        Assert.Equal(1, level.Row.SelectedNum);
        Assert.Equal(WeaponSkinType.Skin1, level.HeroSkin);

        level.TapCard(1);
        Assert.Equal(0, level.Progress.CoinsCount);
        Assert.True(level.Progress.SkinData[WeaponSkinType.Skin2]);
        Assert.Equal(1, level.Progress.LastSkinNum);
        Assert.Equal(WeaponSkinType.Skin2, level.HeroSkin);
        // Owning skin 2 is what opens the next card, which started out locked.
        Assert.True(level.Card(2).IsAcitve);
        Assert.False(badge.ActiveSelf);
        // The trailing comma keeps numbers such as 10 to 13 from matching, and the closing brace
        // on the next line does the same for a coin count that merely starts with 0.
        Assert.Contains("\"LastSkinNum\":1,", level.Run.FileText("_Progress.json"));
        Assert.Contains("\"_coinsCount\":0}", level.Run.FileText("_Progress.json"));

        // A third tap chooses the owned skin again and charges nothing.
        level.TapCard(1);
        Assert.Equal(0, level.Progress.CoinsCount);
    }

    [Fact]
    public void Too_few_coins_show_a_grey_price_and_a_tap_on_the_chosen_card_buys_nothing()
    {
        using var level = new ShopLevel(coins: SecondPrice - 1);
        level.OpenShop();
        Assert.NotEqual(new Vector4(1, 1, 1, 1), level.Card(1).PriceText!.Color);
        level.TapCard(1);
        // The second tap is the one that would pay, so the refusal is tested here with the card
        // already selected and one coin missing.
        level.TapCard(1);
        Assert.Equal(SecondPrice - 1, level.Progress.CoinsCount);
        Assert.False(level.Progress.SkinData[WeaponSkinType.Skin2]);
    }

    [Fact]
    public void Snapping_onto_a_locked_card_marks_it_without_scaling_and_the_owned_skin_stays_chosen_and_held()
    {
        using var level = new ShopLevel();
        level.OpenShop();
        Vector2 from = ShopLevel.CentreOf(level.Card(0).GetComponent<UIRect>()!);
        // The step is measured between two cards on screen, after opening, so the drag does not
        // depend on the canvas scale.
        float step = level.Card(1).Transform.Position.X - level.Card(0).Transform.Position.X;
        level.Run.Host.PressPointer(from);
        level.Run.Frames(1);
        for (int i = 1; i <= 8; i++)
        {
            // The eight moves end at exactly three steps (i = 8 gives 3 * 8 / 8), which puts card
            // 3 in the middle.
            level.Run.Host.MovePointer(from - new Vector2(step * 3f * i / 8f, 0f));
            level.Run.Frames(1);
        }
        // The pointer rests before the release, so the snap starts from where the drag ended.
        level.Run.Frames(10);
        level.Run.Host.ReleasePointer(from - new Vector2(step * 3f, 0f));
        level.Run.Frames(90);

        Assert.Equal(3, level.Row.SelectedNum);
        // Selection moves to the locked card in both the row and the shop, while the outline, the
        // hero's skin and LastSkinNum stay with card 0.
        Assert.Equal(3, level.Shop.CurrentSkinNum);
        ShopSkinPanel locked = level.Card(3);
        Assert.True(locked.IsSelected);
        Assert.Equal(1f, locked.Transform.LocalScale.X, 3);
        Assert.False(locked.Outline!.ActiveSelf);
        Assert.True(level.Card(0).Outline!.ActiveSelf);
        Assert.Equal(WeaponSkinType.Skin1, level.HeroSkin);
        Assert.Equal(0, level.Progress.LastSkinNum);

        // The locked card, chosen, takes no tap.
        level.TapCard(3);
        Assert.False(level.Progress.SkinData[WeaponSkinType.Skin4]);
    }

    [Fact]
    public void The_opened_row_comes_into_view_with_the_saved_skin_in_the_middle()
    {
        // Skin numbers count from zero and the type names from one, so number 2 is Skin3; three
        // owned skins are the fewest that include it.
        string progress = ShopProgress(coins: 0, owned: 3, lastSkin: 2);
        using var level = new ShopLevel(progress: progress);
        Assert.Equal(WeaponSkinType.Skin3, level.HeroSkin);
        level.OpenShop();
        float screenMiddle = level.Run.Runtime.Screen.Width * 0.5f;
        Vector3 card = level.Card(2).Transform.Position;
        Assert.InRange(card.X, screenMiddle - 3f, screenMiddle + 3f);
        Assert.InRange(card.Y, 0f, level.Run.Runtime.Screen.Height);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1080, 1920)]
    public void After_the_window_is_resized_the_row_still_slides_in_with_the_chosen_card_in_the_middle(int width, int height)
    {
        using var level = new ShopLevel();
        level.Run.Frames(30);
        // The resize comes while the row is still hidden, so opening must use measurements of the
        // new screen and not those taken at start.
        level.Run.Host.Resize(width, height);
        level.Run.Frames(2);
        level.OpenShop();
        Vector3 card = level.Card(0).Transform.Position;
        // The glide ends within a thousandth of the row: a few pixels.
        Assert.InRange(card.X, width * 0.5f - 6f, width * 0.5f + 6f);
        RectF shown = level.Card(0).GetComponent<UIRect>()!.ScreenRect;
        Assert.True(shown.Y >= 0f && shown.Y + shown.Height <= height, $"card at {shown} on {width}x{height}");
    }

    [Theory]
    [InlineData(99, 13)]
    [InlineData(-4, 0)]
    public void A_skin_number_outside_the_cards_is_brought_into_them(int saved, int used)
    {
        // All skins are owned, so the number's range alone decides the result: 99 comes down to 13
        // and -4 up to 0.
        string progress = ShopProgress(coins: 0, owned: 14, lastSkin: 0);
        using var level = new ShopLevel(progress: progress);
        // A number the record holds when the shop starts (a file is mended on load; this one is not).
        level.Progress.LastSkinNum = saved;
        // Restarting makes the shop start again from the record in memory, with the bad number in
        // it.
        GameController.LevelController.Instance!.RestrtLevel();
        level.Run.Frames(5);
        Assert.Equal(used, level.Row.SelectedNum);
        Assert.True(level.Card(used).IsSelected);
        // The cast relies on the enum's values following the card order from zero.
        Assert.Equal((WeaponSkinType)used, level.HeroSkin);
        Assert.Contains(level.Run.Messages, m => m.Contains($"Saved skin number {saved}"));
    }

    [Fact]
    public void A_purchase_whose_save_fails_is_logged_and_the_card_cannot_be_bought_twice()
    {
        using var level = new ShopLevel(coins: 400);
        level.OpenShop();
        // This tap only selects, while the file can still be written; the paying tap comes after
        // the folder is in place.
        level.TapCard(1);
        // The progress file's place is taken by a folder: every write fails from here on.
        string path = Path.Combine(level.Run.DataFolder, "_Progress.json");
        // The file has to go first, because a directory cannot be created where a file of the same
        // name exists.
        File.Delete(path);
        Directory.CreateDirectory(path);
        level.TapCard(1);
        // The coins are spent although the save failed: the purchase stands in memory and is not
        // rolled back.
        Assert.Equal(400 - SecondPrice, level.Progress.CoinsCount);
        Assert.Contains("The purchase of Skin2 could not be saved; the skin is kept for this game", level.Run.Messages);
        // Two more taps, because a single one might only select; neither may charge again.
        level.TapCard(1);
        level.TapCard(1);
        Assert.Equal(400 - SecondPrice, level.Progress.CoinsCount);
        Assert.Equal(WeaponSkinType.Skin2, level.HeroSkin);
    }

    /// <summary>
    /// Read straight from the content library, so it is available before a level exists, when the
    /// starting coins are chosen.
    /// </summary>
    private static int SecondPrice => Ragblade.Content.GameContent.OpenLibrary().Asset<SkinCard>("Skin Card 2").Price;

    /// <summary>A progress file owning the first <paramref name="owned"/> skins.</summary>
    private static string ShopProgress(int coins, int owned, int lastSkin)
    {
        // The array length must equal the number of flags in the pattern replaced below. With
        // owned = 3 the text becomes three true values and eleven false; if the pattern did not
        // match, the file would silently keep one owned skin.
        var values = new string[14];
        for (int i = 0; i < 14; i++) values[i] = i < owned ? "true" : "false";
        return core.GameRun.NewProgressJson(coins)
            .Replace("\"LastSkinNum\":0", $"\"LastSkinNum\":{lastSkin}")
            .Replace("\"PastCounsCount\":0", $"\"PastCounsCount\":{coins}")
            .Replace("[true,false,false,false,false,false,false,false,false,false,false,false,false,false]", "[" + string.Join(",", values) + "]");
    }
}
