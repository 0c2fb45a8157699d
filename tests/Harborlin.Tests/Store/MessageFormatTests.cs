/*
 * Pins the JSON that the store, sign-in and save messages exchange with the game server. Each
 * sample in Messages is read into its type and written again with the shared JSON settings, and
 * the two forms must match. The other tests cover what a round trip can't show: default providers,
 * case-sensitive product kinds, enum numbers, rejected answers and the conversion of loose
 * attributes and metadata.
 */
using Harborlin.GameServer;
using Harborlin.IAP;
using Harborlin.Rewards;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Harborlin.Tests.Store;

public sealed class MessageFormatTests
{
    /// <summary>
    /// A sample has to hold every member its type writes, nulls included, because a missing
    /// property and a null one are not equal. When a message gains a field, extend its row. The
    /// product id 9000000000 is above the 32-bit limit of 2147483647, so it fails if the member is
    /// narrowed to int.
    /// </summary>
    public static TheoryData<Type, string> Messages => new()
    {
        { typeof(CatalogRequest), "{\"token\":\"t\"}" },
        {
            typeof(CatalogResponse),
            "{\"name\":\"shop\",\"products\":[{\"id\":\"p1\",\"type\":\"paid\",\"name\":\"Pack\",\"label\":\"best_value\",\"position\":2,\"store_id\":\"com.x.pack\",\"image_url\":\"https://x/p.png\"," +
            "\"rewards\":[{\"id\":5,\"reward_type\":\"bundle\",\"internal_id\":\"b\",\"quantity\":1,\"pre_discount_amount\":2,\"content\":[],\"attributes\":{\"k\":1},\"operation\":{\"type\":\"random_subset\",\"attributes\":{\"results_number\":2}}}]}]}"
        },
        { typeof(ProductsConfig), "{\"products\":[]}" },
        { typeof(IntentRequest), "{\"token\":\"t\",\"product_id\":9000000000,\"store_product_id\":\"sp\"}" },
        { typeof(SignedIntentRequest), "{\"token\":\"t\",\"product_id\":1,\"store_product_id\":\"sp\",\"intent_jwt\":\"a.b.c\",\"config_ref\":\"r1\"}" },
        { typeof(VerifyReceiptRequest), "{\"token\":\"t\",\"receipt\":\"r\"}" },
        {
            typeof(VerifyReceiptResponse2),
            "{\"items\":[{\"user_reward_id\":7,\"status\":0,\"reward\":null,\"product_id\":3,\"source\":\"iap\",\"transaction_id\":\"tx\",\"metadata\":{\"m\":\"v\"}}],\"sandbox\":true}"
        },
        { typeof(ConsumeCallRequest2), "{\"token\":\"t\",\"user_reward_ids\":[1,2]}" },
        { typeof(ConsumeCallResponse), "{}" },
        { typeof(AppleSignInRequest), "{\"token\":\"t\",\"access_token\":\"at\",\"provider\":\"apple\"}" },
        { typeof(AppleSignInLogoutRequest), "{\"token\":\"t\",\"provider\":\"apple\"}" },
        {
            typeof(AppleSignInHandshakeResponse),
            "{\"root\":false,\"progress\":{\"version\":3,\"xp\":1,\"level\":2,\"balance\":4,\"hard_balance\":5,\"updated_at\":6,\"minimum_supported_version\":\"1.2.0\",\"install_id\":\"i\"}}"
        },
        { typeof(FacebookHandshakeRequest), "{\"token\":\"t\",\"access_token\":\"at\",\"provider\":\"facebook\"}" },
        { typeof(FacebookLogoutRequest), "{\"token\":\"t\",\"provider\":\"facebook\"}" },
        { typeof(FacebookHandshakeResponse), "{\"root\":true,\"progress\":null}" },
        { typeof(SaveCallRequest), "{\"token\":\"t\",\"save\":\"e30=\",\"signature\":\"ab\",\"synchronize\":false}" },
        { typeof(LoadCallResponse), "{\"save\":\"e30=\",\"signature\":\"ab\"}" },
        { typeof(UnconsumedResponse), "{\"items\":[]}" },
    };

    /// <summary>
    /// A property the type doesn't know is lost on reading and so shows up as a difference after
    /// writing. Property order is ignored by the comparison, array order is not.
    /// </summary>
    [Theory]
    [MemberData(nameof(Messages))]
    public void Messages_read_and_write_their_wire_form(Type type, string json)
    {
        var message = JsonConvert.DeserializeObject(json, type, JSON.Settings)!;
        Assert.True(JToken.DeepEquals(JObject.Parse(json), JObject.Parse(JSON.Serialize(message))), JSON.Serialize(message));
    }

    [Fact]
    public void Sign_in_requests_name_their_provider_and_products_their_kind()
    {
        Assert.Equal("apple", new AppleSignInRequest().Provider);
        Assert.Equal("facebook", new FacebookLogoutRequest().Provider);
        Assert.True(new CatalogResponse.Product { Type = "ad" }.IsAd);
        Assert.False(new CatalogResponse.Product { Type = "AD" }.IsAd);
        Assert.True(new CatalogResponse.Product { Type = CatalogResponse.Product.TypePurchase }.IsPurchase);
        // The numeric values are fixed here, so reordering or inserting enum members fails the
        // test.
        Assert.Equal(1, (int)AppleLoginFailureReason.CloudResolveCancelled);
        Assert.Equal(0, (int)FacebookLoginFailureReason.Failed);
    }

    /// <summary>
    /// Both a missing and a null list must throw, whereas the empty list among the samples is a
    /// valid answer. ThrowsAny also accepts types derived from JsonException.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"items\":null}")]
    public void An_unconsumed_answer_without_items_does_not_parse(string json) =>
        Assert.ThrowsAny<JsonException>(() => JSON.Deserialize<UnconsumedResponse>(json));

    [Fact]
    public void Attributes_and_metadata_convert_through_the_token_model()
    {
        var reward = JSON.Deserialize<UserReward>("{\"user_reward_id\":1,\"metadata\":{\"n\":\"12\",\"list\":[1,2]},\"reward\":{\"attributes\":{\"days\":3}}}")!;
        Assert.Equal(12, reward.GetFromMetadata<int>("n"));
        Assert.Equal([1, 2], reward.GetFromMetadata<int[]>("list")!);
        // An array can't become an int, and the result is the default 0 instead of an exception. A
        // missing key likewise gives the default, null for a string, so callers can't tell the two
        // cases apart.
        Assert.Equal(0, reward.GetFromMetadata<int>("list"));
        Assert.Null(reward.GetFromMetadata<string>("missing"));
        Assert.Equal(3L, reward.Reward!.GetAttribute<long>("days"));
    }
}
