/*
 * Looks up the spot's offer for the current planet on set-up, writes its amount into the text, and
 * hands that same record to the data manager on acceptance. The inherited offerData links the two
 * steps, so set-up has to come before acceptance, which pays only when it holds money data.
 */
using System.Globalization;
using Domeworks.Engine;
using Domeworks.Engine.UI;
using Torvin.UIManager;

/// <summary>A money offer: shows the amount the spot pays on the current planet, and pays it when accepted.</summary>
public class MoneySpecialOfferPanel : SpecialOfferPanel
{
    public const string AmountFormat = "金钱 +{0}";

    public Text? descriptionText;

    public MoneySpecialOfferPanel() => panelType = PanelType.MoneySpecialOffer;

    /// <summary>The amount on offer now.</summary>
    public int OfferAmount => (offerData as MoneySpecialOfferData)?.offerAmount ?? 0;

    public override void InitializeSpecialOfferPanel(SpecialOfferType type, SpecialOfferActivatorId activatorId)
    {
        base.InitializeSpecialOfferPanel(type, activatorId);
        var planetId = LevelManager.Instance?.CurrentLevelID ?? 0;
        // Planet 0 is used when there is no level manager; a missing record makes OfferAmount 0.
        offerData = SpecialOfferDataManager.Instance?.GetSpecialOfferDataForSpecialOfferPanelActivator(planetId, activatorId, type);
        if (descriptionText is not null && !IsGone(descriptionText))
            descriptionText.Value = string.Format(CultureInfo.InvariantCulture, AmountFormat, OfferAmount);
    }

    public override void SpecialOfferAcceptedActions()
    {
        Log.Info("B");
        if (offerData is not MoneySpecialOfferData money) return;
        Log.Info("C");
        SpecialOfferDataManager.Instance?.MoneyOfferAccepted(money);
    }
}
