namespace Glimfold;

/// <summary>The gift-box popup; its opening sequence comes with the gift box.</summary>
public sealed class GiftboxPopup : UIScreen
{
}
