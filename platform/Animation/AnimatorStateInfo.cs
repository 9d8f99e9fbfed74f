namespace Dornak.Platform.Animation;

/// <summary>The state a layer is in, as game code reads it.</summary>
public readonly struct AnimatorStateInfo
{
    public AnimatorStateInfo(string name, int hash, float normalizedTime, float length, bool loop, float speed)
    {
        Name = name;
        ShortNameHash = hash;
        NormalizedTime = normalizedTime;
        Length = length;
        Loop = loop;
        Speed = speed;
    }

    public string Name { get; }
    public int ShortNameHash { get; }
    /// <summary>Time in clip lengths since the state started: 2.5 is half way through the third loop.</summary>
    public float NormalizedTime { get; }
    public float Length { get; }
    public bool Loop { get; }
    public float Speed { get; }
    public bool IsName(string name) => Name == name;
}
