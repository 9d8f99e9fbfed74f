using Dornak.Features.Services;
using Dornak.Features.Windows;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>The pet-jewellery window; the item buy pages fetch it for their derived pages.</summary>
public partial class PetJewelryWindow : AWindow
{
    public override void OnCreate()
    {
        base.OnCreate();
        Service<PetJewelryWindow>.Set(this);
        Created();
    }

    partial void Created();
}
