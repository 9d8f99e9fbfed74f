namespace Dornak.Features.Buildings;

/// <summary>An unbuilt building whose price text follows the wallet (the view system refreshes it).</summary>
public struct UpdateCostViewMarker { }
