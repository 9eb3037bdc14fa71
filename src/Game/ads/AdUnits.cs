namespace Game;

/// <summary>The application id and advert unit ids the scene gives the advert glue (the house service's own names by default).</summary>
public sealed record AdUnits(string appId = "street-runner", string banner = "street-runner-banner",
    string interstitial = "street-runner-interstitial", string rewardedVideo = "street-runner-video");
