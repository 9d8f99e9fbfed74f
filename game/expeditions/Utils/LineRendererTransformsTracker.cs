using System.Numerics;
using Dornak.Platform;
using Dornak.Platform.Particles;

namespace KorvelGames.Expeditions.Utils;

/// <summary>A line through moving objects: point i follows tracked object i (plus its offset) every frame.</summary>
public class LineRendererTransformsTracker : Behaviour
{
    public sealed class TrackedTransform
    {
        public Transform? target;
        public Vector3 offset;
    }

    [Authored] public List<TrackedTransform> trackedTransforms = new();

    public LineRenderer? lineRenderer;

    protected override void Start()
    {
        lineRenderer = GetComponent<LineRenderer>();
        if (lineRenderer is not null) lineRenderer.positionCount = trackedTransforms.Count;
    }

    protected override void Update()
    {
        if (lineRenderer is null) return;
        var count = Math.Min(trackedTransforms.Count, lineRenderer.positionCount);
        for (var i = 0; i < count; i++)
        {
            var tracked = trackedTransforms[i];
            // A target that is gone leaves its point where it was last seen.
            if (tracked.target is null || !tracked.target.IsAlive) continue;
            lineRenderer.SetPosition(i, tracked.target.Position + tracked.offset);
        }
    }
}
