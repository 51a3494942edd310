namespace Tuvix.Sdk;

/// <summary>
/// A purchase the desktop channel's simulated store asks the player to confirm. Exactly one answer
/// counts; later ones are ignored.
/// </summary>
public sealed class StoreRequest
{
    private readonly Action<StoreRequest, bool> _answer;

    internal StoreRequest(string productId, bool subscribe, string price, Action<StoreRequest, bool> answer)
    {
        ProductId = productId;
        Subscribe = subscribe;
        Price = price;
        _answer = answer;
    }

    public string ProductId { get; }
    public bool Subscribe { get; }

    /// <summary>The price text the store lists for the product.</summary>
    public string Price { get; }

    public bool Answered { get; private set; }

    public void Buy() => Answer(true);

    public void Cancel() => Answer(false);

    private void Answer(bool bought)
    {
        if (Answered)
            return;
        Answered = true;
        _answer(this, bought);
    }
}
