using Dornak.Platform;

namespace Dornak.Features.UI;

/// <summary>A placeholder scene component with an empty frame callback.</summary>
public class TestAgent : Behaviour
{
    protected override void Update() { }
}
