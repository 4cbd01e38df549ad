namespace Tarvox.Tarvlib;

public static partial class TA
{
    /// <summary>"eco_change" (a game event): a change of a resource balance by <paramref name="amount"/>, ending at
    /// <paramref name="endBalance"/>.</summary>
    public static void Eco_ResourceChange(string type, int amount, int endBalance, string reason, int? requestedAmount = null,
        string? inv_id = null, int inv_delta = 0, string? err = null, object? meta = null)
    {
        var data = new EcoChange(type, amount, requestedAmount, endBalance, reason, inv_id, inv_delta, err, meta);
        GameEvent("eco_change", data, EventPriority.Normal, $"{type}: {amount}/{requestedAmount}, {reason}");
    }

    /// <summary>The payload of "eco_change"; the member names are its keys.</summary>
    public sealed record EcoChange(string type, int amount, int? req_amount, int balance, string reason, string? inv_id,
        int inv_delta, string? err, object? meta);

    /// <summary>"avatar_wardrobe": what the avatar wears when a level is played ({face, hat, color}).</summary>
    public static void Avatar_Wardrobe(object? data) => UserAction("avatar_wardrobe", data);
}
