namespace Dornak.Platform.Animation;

/// <summary>
/// A component that wants every animation event of its object's animator, whatever the function
/// name (relays, sound hooks). Components without it receive events through a method named like
/// the event's function, taking nothing, a string, a float, an int or an <see cref="AnimationEvent"/>.
/// </summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(in AnimationEvent e);
}
