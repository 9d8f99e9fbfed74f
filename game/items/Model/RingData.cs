using Dornak.Platform;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>What a pet ring kind looks like and which pet it summons.</summary>
[ContentType]
public sealed class RingData
{
    public string name = "";
    public string icon = "";
    public Template? petPrefab;
}
