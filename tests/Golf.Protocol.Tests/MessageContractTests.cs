/*
 * Tests rules that the generated messages keep: size, round trip, cloning, merging, equality and
 * the treatment of unexpected input. The first two theories run over the names from Schemas and
 * work through descriptors and reflection, with Schemas.Full supplying a filled message. The other
 * tests pin single rules on chosen classes, often by parsing short hex strings passed through
 * Bytes. In those strings a tag is the field number times 8 plus the wire type, so 08 is field 1
 * as a varint and 0A is field 1 as a length-delimited run.
 */
using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using static Golf.Protocol.Tests.WireExamplesTests;

namespace Golf.Protocol.Tests;

/// <summary>The behaviour every generated message class shares.</summary>
public class MessageContractTests
{
    public static TheoryData<string> AllMessageNames() => Schemas.AllMessageNames();

    [Theory]
    [MemberData(nameof(AllMessageNames))]
    public void A_default_message_writes_nothing_and_a_full_one_survives_the_wire(string fullName)
    {
        MessageDescriptor descriptor = Schemas.Find(fullName);
        IMessage empty = descriptor.Parser.ParseFrom(ByteString.Empty);
        Assert.Equal(0, empty.CalculateSize());
        Assert.Empty(empty.ToByteArray());

        IMessage full = Schemas.Full(descriptor);
        byte[] bytes = full.ToByteArray();
        Assert.Equal(bytes.Length, full.CalculateSize());
        IMessage read = descriptor.Parser.ParseFrom(bytes);
        Assert.Equal(full, read);
        Assert.Equal(full.GetHashCode(), read.GetHashCode());
        Assert.Equal(bytes, read.ToByteArray());
        // A class without fields has nothing to fill, so its full message equals the empty one.
        if (descriptor.Fields.InDeclarationOrder().Count > 0)
            Assert.NotEqual(empty, full);
    }

    [Theory]
    [MemberData(nameof(AllMessageNames))]
    public void A_clone_is_equal_and_shares_nothing_mutable(string fullName)
    {
        MessageDescriptor descriptor = Schemas.Find(fullName);
        IMessage original = Schemas.Full(descriptor);
        byte[] before = original.ToByteArray();
        // IMessage has no Clone, so the generated method is found by reflection; the empty type
        // list picks the overload without parameters.
        IMessage clone = (IMessage)descriptor.ClrType.GetMethod("Clone", Type.EmptyTypes)!.Invoke(original, null)!;
        Assert.Equal(original, clone);

        // Change every sub-message and list of the clone: the original must not move.
        foreach (FieldDescriptor field in descriptor.Fields.InDeclarationOrder())
        {
            object value = field.Accessor.GetValue(clone);
            // Lists are emptied and sub-messages merged in place, so an instance shared with the
            // original would change the original's bytes. The remaining fields hold immutable
            // values, which a clone may share.
            if (field.IsRepeated)
                ((System.Collections.IList)value).Clear();
            else if (field.FieldType == FieldType.Message)
                ((IMessage)value).MergeFrom(Schemas.Full(field.MessageType, seed: 40).ToByteArray());
        }
        Assert.Equal(before, original.ToByteArray());
    }

    [Theory]
    [InlineData("com.quillmoor.convene.messages.ModelRequest")]
    [InlineData("com.quillmoor.convene.messages.Ping")]
    [InlineData("com.quillmoor.convene.messages.ReservedMessage42")]
    [InlineData("com.quillmoor.plume.golf.messages.PerfTestJsonResp")]
    [InlineData("com.quillmoor.plume.golf.messages.DiscardLostChest")]
    public void A_message_without_fields_skips_everything_it_reads(string fullName)
    {
        MessageDescriptor descriptor = Schemas.Find(fullName);
        // A varint, a fixed64, a length-delimited run, a fixed32, and field 16's two-byte tag.
        IMessage read = descriptor.Parser.ParseFrom(Bytes("0801 1100000000000000F0 1A03616263 2D0000803F 800105"));
        // Each run has to be skipped by the length its wire type implies, or the bytes after it
        // would be misread as tags.
        Assert.Equal(descriptor.Parser.ParseFrom(ByteString.Empty), read);
        Assert.Empty(read.ToByteArray());
    }

    [Fact]
    public void Undeclared_fields_are_read_and_dropped()
    {
        // ChestsResponse has no field 3: as a varint, a run of bytes and a fixed32 it is skipped,
        // takes no part in equality and is not written again.
        foreach (string field3 in new[] { "1805", "1A026869", "1D00000000" })
        {
            // Tags 18, 1A and 1D are field 3 in three wire types. Field 4 follows as 2002, so its
            // value of 2 shows that reading resumed at the right byte.
            var read = ChestsResponse.Parser.ParseFrom(Bytes("0801" + field3 + "2002"));
            Assert.Equal(new ChestsResponse { SecondsToDuelChestOpen = 1, SecondsToNextFreeChest = 2 }, read);
            Assert.Equal(Bytes("0801 2002"), read.ToByteArray());
        }

        // The same inside a nested message, and with the runtime's own span parser.
        var nested = InitResponse.Parser.ParseFrom(Bytes("0A04 0801 1805").AsSpan());
        // The nested length drops from 4 to 2, since the size is worked out from the fields that
        // remain.
        Assert.Equal(Bytes("0A02 0801"), nested.ToByteArray());
    }

    [Fact]
    public void A_declared_field_with_the_wrong_wire_type_is_dropped()
    {
        // 0A is field 1 with a length, while Id is expected as a varint under 08. The byte 61 is
        // therefore skipped and Id stays 0.
        var read = JoinRoomRequest.Parser.ParseFrom(Bytes("0A0161"));
        Assert.Equal(0, read.Id);
        Assert.Empty(read.ToByteArray());
    }

    [Fact]
    public void A_repeated_singular_field_keeps_the_last_value_and_a_repeated_sub_message_merges()
    {
        Assert.Equal(2, JoinRoomRequest.Parser.ParseFrom(Bytes("0801 0802")).Id);
        // A zero on the wire overrides the earlier 1, although our own messages leave zeros out.
        Assert.Equal(0, JoinRoomRequest.Parser.ParseFrom(Bytes("0801 0800")).Id);

        // The first run sets field 4 and the second sets fields 3 and 5. Replacing the sub-message
        // would lose field 4, so both flags being true proves the merge.
        var league = LeagueUpdate.Parser.ParseFrom(Bytes("2A02 2001 2A04 1801 2803"));
        Assert.True(league.SeasonEnd.Promotion);
        Assert.True(league.SeasonEnd.Relegation);
        Assert.Equal(3, league.SeasonEnd.LeagueId);

        // One empty offer group arrives first, then an empty update; merging adds nothing and
        // keeps the group.
        var purchase = OfferPackPurchasedNotification.Parser.ParseFrom(Bytes("0A02 0A00 0A00"));
        Assert.Single(purchase.OfferPacksUpdate.OfferGroups);
    }

    [Fact]
    public void Enum_numbers_without_a_member_and_negative_ones_survive()
    {
        var unknown = Buff.Parser.ParseFrom(Bytes("0809 1001"));
        Assert.Equal(9, (int)unknown.Id);
        Assert.Equal(Bytes("0809 1001"), unknown.ToByteArray());

        var negative = new BuffUse { BuffId = (EBuff)(-3) };
        byte[] bytes = negative.ToByteArray();
        // A negative enum is sign-extended to 64 bits and takes a ten-byte varint, plus one byte
        // for the tag.
        Assert.Equal(11, bytes.Length);
        Assert.Equal(-3, (int)BuffUse.Parser.ParseFrom(bytes).BuffId);
    }

    [Fact]
    public void Negative_zero_is_not_written_and_equals_zero_while_a_nan_is_written()
    {
        // -0f compares equal to 0, so X is left out and only Y, field 2 as a fixed32, is written.
        var negativeZero = new Vec3 { X = -0f, Y = 1 };
        Assert.Equal(Bytes("15 0000803F"), negativeZero.ToByteArray());
        Assert.Equal(new Vec3 { Y = 1 }, negativeZero);
        Assert.Equal(new Vec3 { Y = 1 }.GetHashCode(), negativeZero.GetHashCode());
        Assert.Equal(new PlayerMessage(), new PlayerMessage { Trophies = -0.0 });

        var nan = new Vec3 { X = float.NaN };
        Assert.Equal(Bytes("0D 0000C0FF"), nan.ToByteArray());
        Assert.True(float.IsNaN(Vec3.Parser.ParseFrom(nan.ToByteArray()).X));

        // A negative zero that a peer does put on the wire reads as zero's equal.
        Assert.Equal(new Vec3(), Vec3.Parser.ParseFrom(Bytes("0D 00000080")));
    }

    [Fact]
    public void Merging_keeps_our_values_where_the_other_has_defaults_and_appends_lists()
    {
        var ours = new GearResponse
        {
            DefaultSelectedBall = 4,
            Pieces = { new Com.Quillmoor.Plume.Golf.Messages.GearPiece { ModelId = 1 } },
            Preset = new GearPreset { Bag = { 1 } },
        };
        var theirs = new GearResponse
        {
            Pieces = { new Com.Quillmoor.Plume.Golf.Messages.GearPiece { ModelId = 2 } },
            Preset = new GearPreset { Bag = { 2 } },
        };
        // The default 0 in theirs cannot be told from an unset field, so our 4 stays. The second
        // merge, with null, does nothing; its cast chooses the typed overload.
        ours.MergeFrom(theirs);
        ours.MergeFrom((GearResponse?)null);

        Assert.Equal(4, ours.DefaultSelectedBall);
        Assert.Equal([1, 2], ours.Pieces.Select(p => p.ModelId));
        // The list takes over the reference, so a later change to theirs.Pieces[0] is seen in ours
        // as well.
        Assert.Same(theirs.Pieces[0], ours.Pieces[1]);
        Assert.Equal([1, 2], ours.Preset.Bag);

        var absent = new GearResponse();
        absent.MergeFrom(new GearResponse { Preset = new GearPreset() });
        Assert.NotNull(absent.Preset);
    }

    [Fact]
    public void Null_strings_bytes_and_list_elements_are_refused()
    {
        var request = new ChangeNameRequest { NewName = "Ada" };
        var error = Assert.Throws<ArgumentNullException>(() => request.NewName = null!);
        Assert.Equal("value", error.ParamName);
        Assert.Equal("Ada", request.NewName);

        var snapshot = new Snapshot { Payload = ByteString.CopyFrom(1) };
        Assert.Throws<ArgumentNullException>(() => snapshot.Payload = null!);
        Assert.Equal(1, snapshot.Payload.Length);

        Assert.Throws<ArgumentNullException>(() => new FriendsRankingRequest().FriendsIds.Add((string)null!));
        Assert.Throws<ArgumentNullException>(() => new EndRoundMessage().Winners.Add((RoundWinnerMessage)null!));
    }

    [Fact]
    public void Equality_needs_the_same_class_and_an_absent_sub_message_differs_from_an_empty_one()
    {
        Assert.False(new Ping().Equals(null));
        // The cast to object goes through the untyped Equals, which has to tell the classes apart.
        Assert.False(new Ping().Equals((object)new Disconnect()));
        Assert.False(new PointData().Equals((object)new JumpPointData()));
        Assert.NotEqual(new UpdateCourseState(), new UpdateCourseState { BallPosition = new Vec3() });
        Assert.Null(new UpdateCourseState().BallPosition);
        // 1200 is field 2 with length 0: present but empty, so the property is not null.
        Assert.NotNull(UpdateCourseState.Parser.ParseFrom(Bytes("1200")).BallPosition);
    }

    [Fact]
    public void Lists_are_the_message_s_own_and_never_replaced()
    {
        var init = new InitResponse();
        var codes = init.MessageCodes;
        codes.Add(5);
        // 6001 is field 12 with the value 1, a single element outside a packed run. It is appended
        // to the existing list, so a reference held by a caller stays current.
        init.MergeFrom(Bytes("6001"));
        Assert.Same(codes, init.MessageCodes);
        Assert.Equal([5, 1], init.MessageCodes);
        Assert.Null(typeof(InitResponse).GetProperty(nameof(InitResponse.MessageCodes))!.SetMethod);
    }
}
