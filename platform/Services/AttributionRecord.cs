namespace Dornak.Platform.Services;

/// <summary>What the attribution SDK knows of how this installation was acquired, as its attribution-changed callback hands it over.</summary>
public sealed record AttributionRecord
{
    public string? Adgroup { get; init; }
    public string? Adid { get; init; }
    public string? Campaign { get; init; }
    public string? ClickLabel { get; init; }
    public double? CostAmount { get; init; }
    public string? CostCurrency { get; init; }
    public string? Network { get; init; }
    public string? TrackerName { get; init; }
    public string? TrackerToken { get; init; }
    public string? Creative { get; init; }
    public string? FbInstallReferrer { get; init; }
}
