namespace Fieldwise.Engine;

/// <summary>The app store's in-app review service.</summary>
public interface IReviewClient
{
    /// <summary>A fresh client of the store, one per request.</summary>
    IReviewManager CreateManager();
}
