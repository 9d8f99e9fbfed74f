using Dornak.Features.Hero;
using Dornak.Features.Savables;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Skills.Source;

/// <summary>A learning slot of the deck: shows the progress of one skill being learnt, and is free again when that learning ends.</summary>
public sealed class LearnSocket : LockedDeckSocket
{
    protected override string UnlockReason => "LearnSocket";

    public LearningView? skillCardView;

    /// <summary>Takes the learning entry; the socket is in use until <see cref="Free"/>.</summary>
    public void Hold(LearningView view)
    {
        skillCardView = view;
        isUsed = true;
    }

    /// <summary>The learning ended or was cancelled: the entry goes and the socket takes the next learning.</summary>
    public void Free()
    {
        if (skillCardView is not null && skillCardView.IsAlive) Destroy(skillCardView.GameObject);
        skillCardView = null;
        isUsed = false;
    }
}
