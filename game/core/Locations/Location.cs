namespace Dornak.Features.Locations;

/// <summary>The loadable locations; other features store them by name.</summary>
public enum Location
{
    Main = 0,
    Expeditions = 10,
    ExpeditionsZone1 = 11,
    ExpeditionsZone2 = 12,
    ExpeditionsZone3 = 13,
    ExpeditionsZone4 = 14,
    ExpeditionsZone5 = 15,
    ExpeditionsZone6 = 16,
    ExpeditionsZone7 = 17,
    ExpeditionsZone8 = 18,
    ExpeditionsZone9 = 19,
    ExpeditionsZone10 = 20,
    ExpeditionsZone11 = 21,
    ExpeditionsZone12 = 22,
    ExpeditionsZone13 = 23,
    ExpeditionsZone14 = 24,
    ExpeditionsZone15 = 25,
    /// <summary>No location loaded; never booted.</summary>
    None = 1024,
}
