using Dornak.Platform;

namespace KorvelGames.CloudSaves;

/// <summary>Marks the object that carries the cloud-save set-up; no behaviour of its own.</summary>
public class CloudSavesInitializer : Behaviour { }
