using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.Promo;

/// <summary>The other apps the game promotes: the promotion button's apps and the install offers.</summary>
public sealed class PromoConfig : Asset
{
    [Authored] public PromoButtonData promoButtonData = new();
    [Authored] public PromoWindowData promoWindowData = new();

    /// <summary>When the promotion button shows and which apps it shows.</summary>
    [ContentType]
    public sealed class PromoButtonData
    {
        /// <summary>The button may show in the player's very first run.</summary>
        public bool showAtFistSession;
        /// <summary>Seconds of play before the first showing.</summary>
        public float timeStart = 60f;
        /// <summary>Seconds between two showings.</summary>
        public float timeRepeat = 300f;
        /// <summary>Seconds a showing lasts.</summary>
        public float timeActive = 30f;
        /// <summary>The app promoted when there is no list.</summary>
        public ButtonData? defaultPromo;
        public List<ButtonData> promoList = new();
    }

    /// <summary>One promoted app.</summary>
    [ContentType]
    public sealed class ButtonData
    {
        public string gameName = "";
        /// <summary>The entry to prefer.</summary>
        public bool isCurrent;
        /// <summary>The clip the button plays.</summary>
        public string video = "";
        /// <summary>Seconds the clip runs.</summary>
        public float videoSeconds = 5f;
        /// <summary>Open <see cref="androidURL"/> instead of the store page of <see cref="packageName"/>.</summary>
        public bool useURL;
        public string androidURL = "";
        public string iosURL = "";
        public string packageName = "";
        public bool differentIosPackageName;
        public string iosPackegeName = "";
    }

    /// <summary>The install offers and how long one stays open.</summary>
    [ContentType]
    public sealed class PromoWindowData
    {
        /// <summary>Hours an install offer stays open.</summary>
        public float hoursForInstal = 24f;
        public OfferData? defaultOffer;
        public List<OfferData> offerList = new();
    }

    /// <summary>One install offer: the app, its install link and the rewards for installing it.</summary>
    [ContentType]
    public sealed class OfferData
    {
        public string gameName = "";
        public bool isCurrent;
        /// <summary>The package id tested for installation.</summary>
        public string bundleID = "";
        /// <summary>The install link.</summary>
        public string androidURL = "";
        public string icon = "";
        public string video = "";
        public List<OfferReward> offerRewards = new();
    }

    [ContentType]
    public sealed class OfferReward
    {
        public ResourceType resourceType;
        public float resourceAmount;
    }
}
