/*
 * Checks the conversions between game types and protobuf messages: vectors through U, guids
 * through GuidMsg, and models derived from MsgConvertable, whose fields are matched to message
 * properties by name. Several tests send the message through its wire bytes and parse it again, so
 * that a value must survive serialization and not just the copy in memory. GearPiece stands for
 * the real models, and small private models cover the matching rules.
 */
using System.Numerics;
using Com.Quillmoor.Plume.Golf.Messages;
using Google.Protobuf;
using GearPieceMsg = Com.Quillmoor.Plume.Golf.Messages.GearPiece;

namespace Golf.Tests;

public class Vec3ConversionTests
{
    /// <summary>
    /// The comparison is exact, with no tolerance; 1e-30 and 3.4e38 lie near the two ends of what a
    /// float can hold.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, -2f)]
    [InlineData(-0.25f, 1e-30f, 3.4e38f)]
    [InlineData(0f, 0f, 0f)]
    public void A_vector_survives_the_message_unchanged(float x, float y, float z)
    {
        var vector = new Vector3(x, y, z);
        Vec3 message = U.ToMsg(vector);
        Assert.Equal((x, y, z), (message.X, message.Y, message.Z));
        Assert.Equal(vector, U.FromMsg(Vec3.Parser.ParseFrom(message.ToByteArray())));
    }

    [Fact]
    public void Each_conversion_makes_a_new_message()
    {
        Vec3 first = U.ToMsg(Vector3.One);
        Vec3 second = U.ToMsg(Vector3.One);
        Assert.NotSame(first, second);
        // Changing one message must not show in the other, which a shared or cached instance would
        // give away.
        first.X = 5;
        Assert.Equal(1f, second.X);
    }

    [Fact]
    public void An_absent_message_is_a_clear_error() =>
        Assert.Throws<ArgumentNullException>(() => U.FromMsg(null!));
}

public class GuidMsgTests
{
    [Fact]
    public void A_guid_survives_its_sixteen_bytes()
    {
        // The digits differ from byte to byte, so a swapped order cannot go unseen: the group
        // 00112233 comes out as 33 22 11 00, while the last eight bytes keep their order.
        var guid = Guid.Parse("00112233-4455-6677-8899-aabbccddeeff");
        ByteString bytes = GuidMsg.ToMsg(guid);

        // First group and the next two little-endian, the last eight bytes as they stand.
        Assert.Equal(Convert.FromHexString("33221100554477668899AABBCCDDEEFF"), bytes.ToByteArray());
        Assert.Equal(guid, GuidMsg.FromMsg(bytes));

        var course = new UpdateCourseState();
        course.DestroyedObjects.Add(bytes);
        var read = UpdateCourseState.Parser.ParseFrom(course.ToByteArray());
        Assert.Equal(guid, GuidMsg.FromMsg(Assert.Single(read.DestroyedObjects)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(15)]
    [InlineData(17)]
    public void Bytes_of_another_length_are_refused(int length)
    {
        ByteString bytes = ByteString.CopyFrom(new byte[length]);
        // The Try form reports a wrong length with false and an empty guid, the plain form with an
        // exception; 15 and 17 sit on either side of the one accepted length.
        Assert.False(GuidMsg.TryFromMsg(bytes, out Guid guid));
        Assert.Equal(Guid.Empty, guid);
        Assert.Throws<ArgumentException>(() => GuidMsg.FromMsg(bytes));
    }
}

public class MsgConvertableTests
{
    [Fact]
    public void Updating_a_piece_copies_every_field_defaults_included()
    {
        var piece = new GearPiece(3, 5, 9);
        // An absent field reads as 0 in protobuf, and that 0 replaces the piece's old level of 5.
        // The update is a full copy, not a merge.
        piece.fromMsg(GearPieceMsg.Parser.ParseFrom(Convert.FromHexString("08071803"))); // level absent on the wire
        Assert.Equal((7, 0, 3), (piece.ModelId, piece.Level, piece.Quantity));

        piece.fromMsg(new GearPieceMsg());
        Assert.Equal((0, 0, 0), (piece.ModelId, piece.Level, piece.Quantity));
    }

    [Fact]
    public void A_piece_becomes_the_message_of_its_fields()
    {
        GearPieceMsg message = new GearPiece(7, 2, 1).toMsg();
        // Comparing bytes instead of properties also pins field numbers and order on the wire.
        Assert.Equal(Convert.FromHexString("080710021801"), message.ToByteArray());
    }

    [Fact]
    public void The_constructors_take_the_message_or_the_chest_item()
    {
        var fromMessage = new GearPiece(new GearPieceMsg { ModelId = 4, Level = 2, Quantity = 6 });
        Assert.Equal((4, 2, 6), (fromMessage.ModelId, fromMessage.Level, fromMessage.Quantity));

        var fromItem = new GearPiece(new Item { Type = "gear", ModelId = 11, Quantity = 5 });
        // The item is given no level here, and the piece starts at 0.
        Assert.Equal((11, 0, 5), (fromItem.ModelId, fromItem.Level, fromItem.Quantity));
    }

    // Names match exactly: lower-case fields mirror nothing, and fields without a property stay.
    private sealed class LooseModel : MsgConvertable<GearPieceMsg>
    {
        /// <summary>
        /// -1 is a value the test's messages never carry, so a field that still holds it was not
        /// written.
        /// </summary>
        public int modelId = -1;
        public int level = -1;
        public int Quantity = -1;
        public string Note = "kept";
    }

    /// <summary>
    /// ModelId is declared here and Level in the derived class, so the copy has to look through the
    /// whole inheritance chain.
    /// </summary>
    private class BaseModel : MsgConvertable<GearPieceMsg>
    {
        public int ModelId = -1;
    }

    private sealed class DerivedModel : BaseModel
    {
        public int Level = -1;
    }

    private sealed class MismatchedModel : MsgConvertable<GearPieceMsg>
    {
        /// <summary>
        /// The name matches but the type is long, where the message's property is an int.
        /// </summary>
        public long ModelId = -1;
    }

    [Fact]
    public void Only_exactly_named_fields_are_copied()
    {
        var model = new LooseModel();
        model.fromMsg(new GearPieceMsg { ModelId = 7, Level = 2, Quantity = 3 });
        Assert.Equal((-1, -1, 3, "kept"), (model.modelId, model.level, model.Quantity, model.Note));
        // In the other direction, properties without a matching field keep their defaults, so only
        // Quantity is set.
        Assert.Equal(new GearPieceMsg { Quantity = 3 }, model.toMsg());
    }

    [Fact]
    public void Inherited_fields_are_copied_too()
    {
        var model = new DerivedModel();
        model.fromMsg(new GearPieceMsg { ModelId = 8, Level = 4 });
        Assert.Equal((8, 4), (model.ModelId, model.Level));
        Assert.Equal(new GearPieceMsg { ModelId = 8, Level = 4 }, model.toMsg());
    }

    [Fact]
    public void A_same_named_field_of_another_type_is_a_clear_error()
    {
        var model = new MismatchedModel();
        // The message is empty, so it is the field's type that is refused and not a value; toMsg
        // fails the same way.
        var error = Assert.Throws<InvalidOperationException>(() => model.fromMsg(new GearPieceMsg()));
        Assert.Contains("ModelId", error.Message);
        Assert.Throws<InvalidOperationException>(() => model.toMsg());
    }
}
