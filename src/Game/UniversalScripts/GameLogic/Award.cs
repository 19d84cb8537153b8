using System.Text;
using Engine;

namespace Game;

/// <summary>One reward inside a lootbox: an artefact picture, preview hints or the unlock of a location.</summary>
public class Award
{
    public GameSettings.AwardType Type;
    /// <summary>PreviewHints: the number of hints; Puzzle: the location to unlock.</summary>
    public string Value = "";
    public string GameType = "";
    /// <summary>Resource path of the award's picture (an artefact's is also the stand's collectible).</summary>
    public string Image = "";

    public override string ToString() => "Type: " + Type + "\nValue: " + Value + "\nGameType: " + GameType + "\nImage: " + Image;

    /// <summary>
    /// Awards from the text a stand carries in scene data: entries "Type:value" or "Type:value:picture"
    /// separated by commas, the value being the picture of an Artefact, the count of PreviewHints or the
    /// location of a Puzzle. Entries that do not read are logged and left out.
    /// </summary>
    public static List<Award> ParseList(string? text)
    {
        var list = new List<Award>();
        foreach (var entry in HelpFunctions.SplitList(text, ','))
        {
            var colon = entry.IndexOf(':');
            if (colon <= 0 || !Enum.TryParse<GameSettings.AwardType>(entry[..colon].Trim(), true, out var type)
                || !Enum.IsDefined(type))
            {
                TavUtils.TavDebugError("Award '" + entry + "' does not read as Type:value");
                continue;
            }
            var rest = entry[(colon + 1)..].Split(':', 2);
            var value = rest[0].Trim();
            var image = rest.Length > 1 ? rest[1].Trim() : "";
            list.Add(type == GameSettings.AwardType.Artefact
                ? new Award { Type = type, Image = value }
                : new Award { Type = type, Value = value, Image = image });
        }
        return list;
    }
}

/// <summary>A reward box of a stand, revealed on the end screen.</summary>
public class Lootbox
{
    public string LootboxID = "";
    public GameSettings.LootboxRarity Rarity;
    public StandItemController.StandItemType Type;
    /// <summary>The stand that owns the lootbox.</summary>
    public GameObject? StandItem;
    public List<Award> Awards = new();

    public override string ToString()
    {
        var sb = new StringBuilder("LootboxID: ").Append(LootboxID).Append("\nRarity: ").Append(Rarity)
            .Append("\nType: ").Append(Type).Append("\nAwards: \n");
        foreach (var a in Awards) sb.Append(a).Append('\n');
        return sb.ToString();
    }
}
