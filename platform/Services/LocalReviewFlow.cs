/*
 * Runs a review in two steps: the request answers through the dispatcher with an info object or a
 * failure message, and the launch shows the review dialog.
 */
using Newtonsoft.Json.Linq;

namespace Dornak.Platform.Services;

public sealed class LocalReviewFlow(ServiceLog log, ServiceDispatcher dispatch, Func<IServiceDialogs> dialogs) : IReviewFlow
{
    public StandInBehaviour Behaviour { get; } = new();

    public void RequestReviewFlow(Action<object?, string?> done)
    {
        log.Write("review", "request");
        dispatch.Later(Behaviour, false, () =>
        {
            // Mode is read when the callback runs, not when the request is made.
            if (Behaviour.Mode == StandInMode.Fail) done(null, Behaviour.FailureMessage);
            else done(new object(), null);
        });
    }

    public void LaunchReviewFlow(object info, Action<string?> done)
    {
        log.Write("review", "launch");
        dialogs().Review(rated =>
        {
            log.Write("review", "closed", new JObject { ["rated"] = rated });
            done(null);
        });
    }
}
