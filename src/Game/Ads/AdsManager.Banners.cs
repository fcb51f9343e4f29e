/*
 * Runs the mobile network's two banners through the bannerView and rectanglebanner fields. The
 * component's OnStart calls initAdmobBanner and InitAdmobRect, which each choose an anchor, create
 * the view, request an ad and hide the view again. Before that, or when the anchor is rejected on
 * a first call, the field is null and showing, hiding or moving does nothing. Later moves
 * translate a game code into an anchor and go through Move.
 */
using Huntlands.Packages.Ads.MobileAds;

namespace Huntlands.Game.Ads;

/// <summary>The two banners: the top banner and the medium rectangle, made, shown, hidden and moved.</summary>
public sealed partial class AdsManager
{
    public void showBanner() => bannerView?.Show();

    public void hideBanner() => bannerView?.Hide();

    public void showsmartBanner() => rectanglebanner?.Show();

    public void hidesmartBanner() => rectanglebanner?.Hide();

    /// <summary>Moves the top banner: 1 top left, 2 bottom right, 3 top centre, 4 bottom centre; other codes leave it.</summary>
    public void ChangebannerPosition(int pos)
    {
        // An unlisted code becomes null, which Move ignores. These codes are not the indexes
        // initAdmobBanner takes: 2 is bottom right here but top right there.
        AdPosition? to = pos switch
        {
            1 => AdPosition.TopLeft,
            2 => AdPosition.BottomRight,
            3 => AdPosition.Top,
            4 => AdPosition.Bottom,
            _ => null,
        };
        Move(bannerView, to);
    }

    /// <summary>Moves the rectangle: 1 top right, 2 bottom left, 3 top centre, 4 bottom centre, 5 bottom right; other codes leave it.</summary>
    public void ChangeRectPosition(int pos)
    {
        // A RectanglePosition value cannot serve as this code: TopCenter is 1 in that enum, while
        // 1 here means top right.
        AdPosition? to = pos switch
        {
            1 => AdPosition.TopRight,
            2 => AdPosition.BottomLeft,
            3 => AdPosition.Top,
            4 => AdPosition.Bottom,
            5 => AdPosition.BottomRight,
            _ => null,
        };
        Move(rectanglebanner, to);
    }

    /// <summary>
    /// Hides the top banner and clears the interstitial flag; the rectangle is left as it is and
    /// needs hidesmartBanner.
    /// </summary>
    public void hideallads()
    {
        hideBanner();
        HideAdmobInterstitial();
    }

    public void initAdmobBanner(string admobID, int position)
    {
        AdPosition anchor;
        switch (position)
        {
            case 0:
                anchor = AdPosition.Top;
                break;
            case 1:
                anchor = AdPosition.TopLeft;
                break;
            case 2:
                anchor = AdPosition.TopRight;
                break;
            default:
                Host.Log.Warning($"Top banner not created: its anchor index is {position}, which is not 0, 1 or 2.");
                // Leaves before the field is assigned, so after a first call bannerView is still
                // null and showBanner does nothing.
                return;
        }
        bannerView = new BannerView(Host, admobID, AdSize.Banner, anchor);
        bannerView.LoadAd(AdRequest.CreateEmpty());
        // The ad is requested now but stays out of sight until showBanner is called.
        hideBanner();
    }

    /// <summary>
    /// The anchor is read from RectPosition, so that field must be set before the call; changing it
    /// afterwards does not move the banner.
    /// </summary>
    public void InitAdmobRect(string AdmobRectID)
    {
        AdPosition anchor;
        switch (RectPosition)
        {
            case RectanglePosition.TopLeft:
                anchor = AdPosition.TopLeft;
                break;
            case RectanglePosition.TopCenter:
                anchor = AdPosition.Top;
                break;
            case RectanglePosition.TopRight:
                anchor = AdPosition.TopRight;
                break;
            case RectanglePosition.BottomLeft:
                anchor = AdPosition.BottomLeft;
                break;
            case RectanglePosition.BottomCenter:
                anchor = AdPosition.Bottom;
                break;
            case RectanglePosition.BottomRight:
                anchor = AdPosition.BottomRight;
                break;
            default:
                Host.Log.Warning($"Rectangle banner not created: RectPosition is {(int)RectPosition}, which is not one of its six anchors (0 to 5).");
                return;
        }
        rectanglebanner = new BannerView(Host, AdmobRectID, AdSize.MediumRectangle, anchor);
        rectanglebanner.LoadAd(AdRequest.CreateEmpty());
        hidesmartBanner();
    }

    private static void Move(BannerView? banner, AdPosition? to)
    {
        if (banner is null || to is null)
            return;
        try
        {
            banner.SetPosition(to.Value);
        }
        catch (Exception)
        {
            // A move the network rejects leaves the banner where it was; the game goes on.
        }
    }
}
