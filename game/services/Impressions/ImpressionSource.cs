using Dornak.Platform;

namespace Dornak.Features.Impressions;

/// <summary>Where the milestones' impression data comes from.</summary>
public abstract class ImpressionSource : Asset
{
    public abstract ImpressionSourceType SourceType { get; }

    /// <summary>Hands every impression to <paramref name="onImpression"/> until the result is disposed.</summary>
    public virtual IDisposable Subscribe(Action<ImpressionData> onImpression)
    {
        Log.Info(string.Format("{0} is source for impressions data", SourceType));
        return Unsubscriber.None;
    }

    protected sealed class Unsubscriber(Action? undo) : IDisposable
    {
        public static readonly Unsubscriber None = new(null);
        private Action? _undo = undo;

        public void Dispose()
        {
            _undo?.Invoke();
            _undo = null;
        }
    }
}
