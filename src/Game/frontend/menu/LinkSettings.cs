/*
 * Holds web addresses as plain data with no logic; MainMenu's Open methods read them through
 * URLHelper.Links at each press.
 */
namespace Ostrevane.UI;

/// <summary>The addresses the menus open (resource "LinkSettings"): the studio's and the publisher's pages.</summary>
public class LinkSettings : DataAsset
{
    public string studioWebsite = "https://example.com/mindpaw";
    public string studioSocial = "https://example.com/mindpaw/social";
    public string studioShortMessage = "https://example.com/mindpaw/news";
    public string studioPhoto = "https://example.com/mindpaw/photos";
    /// <summary>
    /// OpenDataUsage opens this directly, without the interaction report OpenSocial makes.
    /// </summary>
    public string studioDataUsage = "https://example.com/mindpaw/data";
    public string publisherPrivacyPolicy = "https://example.com/mindpaw/privacy";
    public string publisherTermsOfService = "https://example.com/mindpaw/terms";
    /// <summary>
    /// This and the addresses below go through OpenSocial with publisher true, which reports the
    /// interaction before opening the page.
    /// </summary>
    public string publisherSocial = "https://example.com/publisher/social";
    public string publisherShortMessage = "https://example.com/publisher/news";
    public string publisherVideo = "https://example.com/publisher/videos";
    public string publisherWebsite = "https://example.com/publisher";
}
