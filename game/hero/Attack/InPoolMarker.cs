namespace Dornak.Features.Attack.Scripts;

/// <summary>On pooled, inactive targets: nothing walks them until they leave the pool.</summary>
public struct InPoolMarker { }
