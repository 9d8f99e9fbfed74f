/*
 * Logs each clip, then hands it with its length and finished callback to the dialogs current at
 * that call.
 */
using Newtonsoft.Json.Linq;

namespace Dornak.Platform.Services;

public sealed class LocalVideoPlayer(ServiceLog log, Func<IServiceDialogs> dialogs) : IVideoPlayer
{
    public void Play(string clip, float seconds, Action finished)
    {
        log.Write("video", "play", new JObject { ["clip"] = clip, ["seconds"] = seconds });
        dialogs().Video(clip, seconds, finished);
    }
}
