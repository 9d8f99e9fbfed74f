namespace Dornak.Platform.Services;

/// <summary>The store's in-app review flow.</summary>
public interface IReviewFlow
{
    void RequestReviewFlow(Action<object?, string?> done);
    void LaunchReviewFlow(object info, Action<string?> done);
}
