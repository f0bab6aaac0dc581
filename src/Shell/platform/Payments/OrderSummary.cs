using System.Text;
using System.Text.Json;

namespace Platform.Payments;

/// <summary>The payment parameters as a buyer reads them: the item, the amount, the order and the rest, one per line.</summary>
public static class OrderSummary
{
    private static readonly (string Key, string Caption)[] Known =
    [
        ("ITEM", ""),
        ("TXN_AMOUNT", "Amount: INR "),
        ("ORDER_ID", "Order: "),
        ("CUST_ID", "Customer: "),
    ];

    /// <summary>Describes a JSON object of parameters; any other text is shown as it is.</summary>
    public static string Describe(string payparams)
    {
        ArgumentNullException.ThrowIfNull(payparams);
        Dictionary<string, JsonElement>? fields;
        try
        {
            fields = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(payparams);
        }
        catch (JsonException)
        {
            return payparams;
        }
        if (fields is null) return payparams;
        var lines = new List<string>();
        foreach (var (key, caption) in Known)
        {
            if (fields.Remove(key, out var value)) lines.Add(caption + Text(value));
        }
        foreach (var (key, value) in fields) lines.Add(key + ": " + Text(value));
        return string.Join('\n', lines);
    }

    private static string Text(JsonElement value) => value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : value.GetRawText();
}
