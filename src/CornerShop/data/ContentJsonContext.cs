using System.Text.Json.Serialization;
using CornerShop.Checkout;
using CornerShop.Customers;
using CornerShop.Monetization;
using CornerShop.UI;

namespace CornerShop.Data;

/// <summary>
/// The readers of the content files, generated when the game is compiled, so start-up does not work them out by
/// reflection. <see cref="ContentJson.Options"/> supplies the reading rules (comments, trailing commas, exact names,
/// unknown fields refused, strict enumerations); a content type missing here is still read, by reflection.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(ItemsFile))]
[JsonSerializable(typeof(LevelsFile))]
[JsonSerializable(typeof(LicensesFile))]
[JsonSerializable(typeof(CashiersFile))]
[JsonSerializable(typeof(LayoutsFile))]
[JsonSerializable(typeof(RacksFile))]
[JsonSerializable(typeof(ShopData))]
[JsonSerializable(typeof(Tuning.TuningFile), TypeInfoPropertyName = "TuningFile")]
[JsonSerializable(typeof(FrontEndSettings))]
[JsonSerializable(typeof(AdsSetting))]
[JsonSerializable(typeof(SoundsData.SoundsFile), TypeInfoPropertyName = "SoundsFile")]
[JsonSerializable(typeof(SettingsContent.SettingsFile), TypeInfoPropertyName = "SettingsContentFile")]
[JsonSerializable(typeof(CustomerSettings.SettingsFile), TypeInfoPropertyName = "CustomerSettingsFile")]
[JsonSerializable(typeof(CheckoutTuning.CheckoutFile), TypeInfoPropertyName = "CheckoutFile")]
internal sealed partial class ContentJsonContext : JsonSerializerContext
{
}
