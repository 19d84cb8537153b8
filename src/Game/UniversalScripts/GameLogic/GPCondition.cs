/*
 * Turns a condition element into a typed test with a parameter list and answers whether it holds
 * at the moment of asking. The constructor finds the type by the position of its name in the name
 * table, so the enum and the table must keep the same order. Check reads the inventory or the
 * flags anew on each call and stores nothing.
 */
using System.Text;
using System.Xml.Linq;

namespace Game;

/// <summary>One condition of a rule, read from a condition element.</summary>
public class GPCondition
{
    /// <summary>Condition kinds; the script name of each is its entry in conditionTextCodes.</summary>
    public enum ConditionType { CN_None, CN_InSlot, CN_InRepo, CN_Collected, CN_IsFlag }

    /// <summary>Script names of ConditionType by value.</summary>
    public static readonly string[] conditionTextCodes = { "none", "objInSlot", "objInRepo", "collected", "isFlag" };

    public ConditionType type;
    /// <summary>Parameters in attribute-index order.</summary>
    public List<string> param = new();
    /// <summary>The result is inverted.</summary>
    public bool invers;

    /// <summary>Reads a condition element: type in any letter case, parameters param1/p1 .. param100/p100.</summary>
    public GPCondition(XElement e)
    {
        var t = e.Attribute("type")?.Value;
        var i = t is null ? -1 : Array.FindIndex(conditionTextCodes, n => string.Equals(n, t, StringComparison.OrdinalIgnoreCase));
        // A missing or unknown type becomes CN_None, which holds unless inverted.
        type = i < 0 ? ConditionType.CN_None : (ConditionType)i;
        for (var k = 1; k <= 100; k++)
        {
            // The long name wins when both are present. Gaps close up: p1 and p3 alone land in
            // param[0] and param[1].
            var v = e.Attribute("param" + k) ?? e.Attribute("p" + k);
            if (v is not null) param.Add(v.Value);
        }
        invers = e.Attribute("inverse")?.Value.ToLowerInvariant() == "yes";
    }

    /// <summary>Whether the condition holds now.</summary>
    public bool Check()
    {
        bool result;
        switch (type)
        {
            case ConditionType.CN_None:
                result = true;
                break;
            case ConditionType.CN_InSlot:
            {
                var repo = Seams.Need(RuleTargets.Inventory, "the condition inslot");
                // Without an inventory the answer is false before the inversion is reached, so an
                // inverted condition fails too.
                if (repo is null) return false;
                // The object comes first, the slot second; with fewer than two parameters this is
                // false, which inversion turns into true.
                result = param.Count >= 2 && param[0] == repo.GetObjectInSlotName(param[1]);
                break;
            }
            case ConditionType.CN_InRepo:
            {
                var repo = Seams.Need(RuleTargets.Inventory, "the condition inrepo");
                if (repo is null) return false;
                result = param.Count >= 1 && repo.IsObjectInRepo(param[0]);
                break;
            }
            case ConditionType.CN_Collected:
                if (Seams.Need(RuleTargets.Inventory, "the condition collected") is null) return false;
                result = true;
                break;
            case ConditionType.CN_IsFlag:
            {
                var gm = GamePlayManager.Instance;
                // Every non-empty name must be a set flag. With no names left the result is true
                // even without a manager; with a name but no manager it is false.
                result = param.Where(p => !string.IsNullOrEmpty(p)).All(p => gm is not null && gm.isFlag(p));
                break;
            }
            default:
                result = true;
                break;
        }
        return invers ? !result : result;
    }

    /// <summary>Debug text of the condition.</summary>
    public string Description()
    {
        var s = new StringBuilder("GPCondition ");
        if (invers) s.Append("NOT ");
        s.Append('"').Append(conditionTextCodes[(int)type]).Append('"');
        foreach (var p in param.Where(p => !string.IsNullOrEmpty(p))) s.Append(", param: \"").Append(p).Append('"');
        return s.ToString();
    }
}
