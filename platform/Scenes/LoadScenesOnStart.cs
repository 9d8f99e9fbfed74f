namespace Dornak.Platform;

/// <summary>Loads further scenes additively when its object starts (a boot scene uses it to bring in a location).</summary>
public sealed class LoadScenesOnStart : Behaviour
{
    [Authored] public List<string> scenes = new();

    public IReadOnlyList<SceneOperation> Operations => _operations;
    private readonly List<SceneOperation> _operations = new();

    protected internal override void Start()
    {
        foreach (var name in scenes) _operations.Add(Engine.Current.Scenes.LoadSceneAsync(name));
    }
}
