/*
 * Starts a clip by name; completion is signalled through a callback, not a return value.
 */
namespace Dornak.Platform.Services;

public interface IVideoPlayer
{
    void Play(string clip, float seconds, Action finished);
}
