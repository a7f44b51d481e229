using System.Text.Json.Serialization;

namespace Vantor.DevServer;

/// <summary>What a new guest account starts with and what each store product credits.</summary>
public sealed class AccountSettings
{
    [JsonPropertyName("startingCoins")]
    public long StartingCoins { get; init; } = 1000;

    /// <summary>Product id → coins credited by one verified purchase.</summary>
    [JsonPropertyName("products")]
    public Dictionary<string, long> Products { get; init; } = new()
    {
        ["coins_100"] = 100,
        ["coins_550"] = 550,
    };

    /// <exception cref="InvalidDataException">A value no account could hold.</exception>
    public void Check(string source)
    {
        if (StartingCoins < 0)
            throw new InvalidDataException($"The development server settings {source} give \"startingCoins\" {StartingCoins}; use 0 or more.");
        foreach (var (product, coins) in Products)
        {
            if (product.Length == 0 || coins <= 0)
                throw new InvalidDataException($"The development server settings {source} give the product \"{product}\" {coins} coins; every product needs a non-empty id and a positive number of coins.");
        }
    }
}
