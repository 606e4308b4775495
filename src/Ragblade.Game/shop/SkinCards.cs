/*
 * Holds the shop's card list and checks it, handing back the offending entry's name through the
 * out parameter, or null when the list passes.
 */
using Ragblade.Engine;
using Ragblade.Engine.Content;


/// <summary>The shop's cards in shop order: the order in which the skins unlock.</summary>
public class SkinCards : Asset, IValidatedAsset
{
    public SkinCard[] Cards = Array.Empty<SkinCard>();

    public string? Validate(out string? field)
    {
        field = nameof(Cards);
        if (Cards.Length == 0) return "the shop needs at least one card";
        for (int i = 0; i < Cards.Length; i++)
        {
            field = $"{nameof(Cards)}[{i}]";
            if (Cards[i] == null) return "the card is missing";
            // Only earlier cards, already known to be present, are compared, so a repeat is
            // reported at its later index.
            for (int j = 0; j < i; j++)
                if (Cards[j].SkinType == Cards[i].SkinType) return $"{Cards[i].SkinType} is on two cards";
        }
        field = null;
        return null;
    }
}
