/*
 * Pins the shape of the two schemas as the generated C# code exposes it: file names, packages,
 * imports, message positions, enum numbers and property names. Most checks go through the
 * reflection descriptors, comparing them with the CLR classes they are bound to, while the
 * diagnostic tests look at the text that ToString produces. Checks over the whole schema loop
 * through Schemas.AllMessages, which includes nested messages, and Schemas.Full supplies filled
 * instances where a field has to show up in the text. A change to a schema that moves, renames or
 * renumbers a pinned entry fails here.
 */
using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Any = Google.Protobuf.WellKnownTypes.Any;

namespace Golf.Protocol.Tests;

public class SchemaDescriptorTests
{
    /// <summary>
    /// The counts cover top-level messages only; nested ones are reached through their parents.
    /// Assert.Same shows that the game schema links to the very descriptor object of the room
    /// schema rather than to an equal copy.
    /// </summary>
    [Fact]
    public void The_two_files_have_their_names_packages_and_imports()
    {
        FileDescriptor room = MessagesReflection.Descriptor;
        FileDescriptor game = GolfMessagesReflection.Descriptor;

        Assert.Equal(("Messages.proto", "com.quillmoor.convene.messages"), (room.Name, room.Package));
        Assert.Equal(("GolfMessages.proto", "com.quillmoor.plume.golf.messages"), (game.Name, game.Package));
        Assert.Empty(room.Dependencies);
        Assert.Equal(["google/protobuf/any.proto", "Messages.proto"], game.Dependencies.Select(d => d.Name));
        Assert.Same(room, game.Dependencies[1]);
        Assert.Equal((48, 90), (room.MessageTypes.Count, game.MessageTypes.Count));
        Assert.Equal(["EBuff"], game.EnumTypes.Select(e => e.Name));
        Assert.Empty(room.EnumTypes);
    }

    /// <summary>
    /// Indexes into MessageTypes follow declaration order, so a message inserted ahead of one of
    /// these entries shifts it and breaks the check.
    /// </summary>
    [Fact]
    public void Each_class_is_bound_to_its_schema_entry()
    {
        Assert.Same(GolfMessagesReflection.Descriptor.MessageTypes[53], HitPointData.Descriptor);
        Assert.Same(MessagesReflection.Descriptor.MessageTypes[10], RoomInfoResponse.Descriptor);
        Assert.Same(HitPointData.Descriptor, ((IMessage)new HitPointData()).Descriptor);
        Assert.Equal(
            ["Location", "Weight", "DistanceToGoal", "Impulse", "BallLevelId"],
            HitPointData.Descriptor.Fields.InFieldNumberOrder().Select(f => f.PropertyName));
        Assert.Equal((1, 2, 3, 4, 5), (HitPointData.LocationFieldNumber, HitPointData.WeightFieldNumber,
            HitPointData.DistanceToGoalFieldNumber, HitPointData.ImpulseFieldNumber, HitPointData.BallLevelIdFieldNumber));
        Assert.Equal("com.quillmoor.plume.golf.messages.UnlocksUpdate.RoomTrophies", UnlocksUpdate.Types.RoomTrophies.Descriptor.FullName);

        // Descriptor is a static property, hence the null target for GetValue. The loop checks the
        // binding both ways: from descriptor to class, and from class back to the same descriptor
        // object.
        foreach (MessageDescriptor message in Schemas.AllMessages)
        {
            Assert.Equal(message.Name, message.ClrType.Name);
            Assert.Same(message, message.ClrType.GetProperty("Descriptor")!.GetValue(null));
        }
    }

    /// <summary>
    /// Indexes count from zero within the direct parent, so PurchasedOffer is looked up under
    /// ActiveOfferGroup and not under OfferPacksUpdate.
    /// </summary>
    [Theory]
    [InlineData(typeof(LoginRequest), 0, typeof(LoginRequest.Types.Device))]
    [InlineData(typeof(UnlocksUpdate), 0, typeof(UnlocksUpdate.Types.RoomTrophies))]
    [InlineData(typeof(LeagueUpdate), 0, typeof(LeagueUpdate.Types.SeasonEnd))]
    [InlineData(typeof(LeagueUpdate), 1, typeof(LeagueUpdate.Types.LeaguePosition))]
    [InlineData(typeof(OfferPacksUpdate), 0, typeof(OfferPacksUpdate.Types.ActiveOfferGroup))]
    [InlineData(typeof(OfferPacksUpdate.Types.ActiveOfferGroup), 0, typeof(OfferPacksUpdate.Types.ActiveOfferGroup.Types.PurchasedOffer))]
    [InlineData(typeof(StartMatch), 0, typeof(StartMatch.Types.Player))]
    public void Nested_messages_sit_at_their_index_in_the_parent(Type parent, int index, Type nested)
    {
        var descriptor = (MessageDescriptor)parent.GetProperty("Descriptor")!.GetValue(null)!;
        Assert.Equal(nested, descriptor.NestedTypes[index].ClrType);
    }

    /// <summary>
    /// The number is what travels on the wire, so renumbering a member would change the meaning of
    /// existing bytes while the C# code still compiled. The names differ by side: Jump in C# is
    /// JUMP in the descriptor, and both stand for 3.
    /// </summary>
    [Fact]
    public void Enums_carry_the_schema_numbers_and_mixed_case_members()
    {
        Assert.Equal([0, 1, 2, 3, 4], new[] { EBuff.Walker, EBuff.Destroyer, EBuff.Windproof, EBuff.Jump, EBuff.Guideline }.Select(b => (int)b));
        Assert.Equal([0, 1, 2], new[] { SmallPointsUpdate.Types.Source.BallHit, SmallPointsUpdate.Types.Source.BallLost, SmallPointsUpdate.Types.Source.GoalAchieved }.Select(s => (int)s));
        Assert.Equal([0, 1, 2, 3], new[]
        {
            RejoinMatch.Types.PlayerState.WaitingForMyTurnStart, RejoinMatch.Types.PlayerState.WaitingForMyTurnEnd,
            RejoinMatch.Types.PlayerState.WaitingForOpponentTurnStart, RejoinMatch.Types.PlayerState.WaitingForOpponentTurnEnd,
        }.Select(s => (int)s));
        Assert.Same(SmallPointsUpdate.Descriptor.EnumTypes[0], SmallPointsUpdate.Descriptor.FindFieldByName("source").EnumType);
        Assert.Equal(
            ["WALKER", "DESTROYER", "WINDPROOF", "JUMP", "GUIDELINE"],
            GolfMessagesReflection.Descriptor.EnumTypes[0].Values.Select(v => v.Name));
    }

    [Theory]
    [InlineData("ModelResponse", "localizationXML")]
    [InlineData("AssetBundleModel", "BundleName")]
    [InlineData("AssetBundleModel", "AssetName")]
    [InlineData("InitResponse", "lastTallyholdTutorialStepSent")]
    [InlineData("LeagueUpdate.LeaguePosition", "postion")]
    [InlineData("BuySCPackMessage", "scPackId")]
    public void Diagnostic_text_names_fields_as_the_schema_does(string message, string field)
    {
        // The added dot makes the suffix match whole name parts, so ModelResponse cannot match a
        // longer name that merely ends the same way. A nested message is given with its parent, as
        // in LeagueUpdate.LeaguePosition.
        MessageDescriptor descriptor = Schemas.AllMessages.Single(m =>
            m.FullName.EndsWith("." + message, StringComparison.Ordinal));
        // Fields at their default are left out of the text, so the message has to be filled before
        // the name can appear.
        IMessage full = Schemas.Full(descriptor);
        Assert.Contains($"\"{field}\":", full.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// A 64-bit id is quoted because JSON readers that use doubles cannot hold all such integers
    /// exactly. Enums appear under their schema name, and bytes as base64, where the single byte
    /// 0xAB becomes qw==.
    /// </summary>
    [Fact]
    public void Diagnostic_text_leaves_defaults_out_and_quotes_64_bit_numbers()
    {
        Assert.Equal("{ }", new PlayerMessage().ToString());
        Assert.Equal("{ \"id\": \"5\", \"trophies\": 0.5 }", new PlayerMessage { Id = 5, Trophies = 0.5 }.ToString());
        Assert.Equal("{ \"id\": \"JUMP\", \"quantity\": 1 }", new Buff { Id = EBuff.Jump, Quantity = 1 }.ToString());
        Assert.Contains("\"payload\": \"qw==\"", new Snapshot { Payload = ByteString.CopyFrom(0xAB) }.ToString(), StringComparison.Ordinal);
        // Only the packed type's full name is looked for, so the check does not depend on how the
        // payload itself is rendered.
        string withAny = new SaveCloudPoints { Points = { Any.Pack(new HitPointData { Weight = 1 }) } }.ToString();
        Assert.Contains("com.quillmoor.plume.golf.messages.HitPointData", withAny, StringComparison.Ordinal);
    }

    [Fact]
    public void Property_names_are_the_field_names_with_a_capital_first_letter()
    {
        foreach (MessageDescriptor message in Schemas.AllMessages)
            foreach (FieldDescriptor field in message.Fields.InDeclarationOrder())
            {
                // The C# generator drops underscores and capitalises the letter after them, so the
                // simple rule on the next line holds only for names without any.
                Assert.DoesNotContain('_', field.Name);
                Assert.Equal(char.ToUpperInvariant(field.Name[0]) + field.Name[1..], field.PropertyName);
                Assert.NotNull(message.ClrType.GetProperty(field.PropertyName));
            }
    }
}
