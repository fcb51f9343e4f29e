using Huntlands.Engine.Core;
using Huntlands.Engine.UI;

namespace Huntlands.Game.Selection;

/// <summary>A price tag with its buy button, kept for the scene's layout; nothing in the game reads it.</summary>
public sealed class CostimzebtnScript : Component
{
    public Button? BuyBtn;
    public Label? PriceText;
}
