/*
 * Reports in-app purchase activity: store set-up, prompts, store visits, purchases, restores and
 * offers. The method picks the channel: set-up and restore outcomes go through SystemEvent, things
 * put before the player through GameEvent, and the player's own steps through UserAction. Loose
 * arguments are wrapped in the small records at the end, whose member names become the payload
 * keys, so renaming a member changes the reported data.
 */
namespace Tarvox.Tarvlib;

public static partial class TA
{
    public static void IAP_InitAttempt() => SystemEvent("iap_init_attempt");

    public static void IAP_InitDone() => SystemEvent("iap_init_done");

    public static void IAP_InitFailed(string? error) => SystemEvent("iap_init_failed", new IapErrorData(error));

    public static void IAP_Visible(object? data) => GameEvent("iap_visible", data);

    public static void IAP_ShowPrompt(string? storeName, string? promptName) =>
        GameEvent("iap_show_prompt", new IapPromptData(storeName, promptName));

    public static void IAP_StoreOpen(string? storeName) => UserAction("iap_store_open", new IapStoreData(storeName));

    public static void IAP_StoreClose(string? storeName) => UserAction("iap_store_close", new IapStoreData(storeName));

    public static void IAP_BuyStart(object? data) => UserAction("iap_buy_start", data);

    public static void IAP_BuySuccess(IAPProductData? data) => UserAction("iap_buy_success", data);

    public static void IAP_BuyUserCanceled(object? data) => UserAction("iap_buy_user_cancel", data);

    public static void IAP_BuyError(object? data) => UserAction("iap_buy_error", data);

    /// <summary>
    /// Asking for a restore is a user action, while its success, error and processing are system
    /// events, so one restore spans two event types.
    /// </summary>
    public static void IAP_RestoreRequest() => UserAction("iap_restore_request");

    public static void IAP_RestoreSuccess() => SystemEvent("iap_restore_success");

    public static void IAP_RestoreError() => SystemEvent("iap_restore_error");

    public static void IAP_RestoreProcess(object? data) => SystemEvent("iap_restore_process", data);

    public static void IAP_OfferShow(string? source, string? offerId, string? productId) =>
        GameEvent("iap_offer_show", new IapOfferData(source, offerId, productId));

    /// <summary>
    /// Shares its payload shape with the show, success and refuse events, so one offer can be
    /// followed by source, offerId and id.
    /// </summary>
    public static void IAP_OfferStartBuy(string? source, string? offerId, string? productId) =>
        UserAction("iap_offer_buy_start", new IapOfferData(source, offerId, productId));

    public static void IAP_OfferBuySuccess(string? source, string? offerId, string? productId) =>
        UserAction("iap_offer_buy_success", new IapOfferData(source, offerId, productId));

    public static void IAP_OfferRefuse(string? source, string? offerId, string? productId) =>
        UserAction("iap_offer_refuse", new IapOfferData(source, offerId, productId));

    public sealed record IapErrorData(string? error);

    public sealed record IapPromptData(string? storeName, string? promptName);

    public sealed record IapStoreData(string? storeName);

    /// <summary>
    /// The product id is reported under "id": ("shop", "o1", "p1") gives source "shop", offerId
    /// "o1", id "p1". All three are strings filled by position, so a swapped pair still compiles.
    /// </summary>
    public sealed record IapOfferData(string? source, string? offerId, string? id);
}
