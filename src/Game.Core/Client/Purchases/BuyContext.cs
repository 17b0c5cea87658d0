namespace Ondravel;

/// <summary>What a real-money purchase is for: the shop product (the shop table's row key) the shop page is buying.</summary>
[Serializable]
public sealed class BuyContext
{
    public BuyContext()
    {
    }

    public BuyContext(string productId) => ProductId = productId ?? "";

    /// <summary>The shop product id; it becomes the purchase request's product id.</summary>
    public string ProductId { get; set; } = "";
}
