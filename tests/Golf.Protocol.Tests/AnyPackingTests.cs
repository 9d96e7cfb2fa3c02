/*
 * Checks how point records are packed into Any, told apart and unpacked. The first two tests pin
 * the type URL and show that classes with equal bytes stay distinct. The cloud test sends a mixed
 * list through SaveCloudPoints and CloudPointsResponse, then sorts the elements with a chain of
 * TryUnpack calls. The last test separates a matching name from a value that parses.
 */
using Com.Quillmoor.Plume.Golf.Messages;
using Google.Protobuf;
using Google.Protobuf.WellKnownTypes;

namespace Golf.Protocol.Tests;

/// <summary>Point records travel as <see cref="Any"/> and are told apart by their type URL alone.</summary>
public class AnyPackingTests
{
    [Fact]
    public void Packing_writes_the_default_prefix_and_the_full_name()
    {
        var hit = new HitPointData { Location = new Vec3 { X = 1 }, Weight = 1, Impulse = new Vec3 { Z = 2 }, BallLevelId = 3 };
        Any packed = Any.Pack(hit);
        Assert.Equal("type.googleapis.com/com.quillmoor.plume.golf.messages.HitPointData", packed.TypeUrl);
        Assert.Equal(hit.ToByteString(), packed.Value);
        Assert.Equal(hit, packed.Unpack<HitPointData>());
    }

    [Fact]
    public void Records_of_the_same_shape_differ_only_by_their_type_url()
    {
        var location = new Vec3 { X = 1, Y = 2, Z = 3 };
        Any point = Any.Pack(new PointData { Location = location, Weight = 1, DistanceToGoal = 2, BallLevelId = 4 });
        Any jump = Any.Pack(new JumpPointData { Location = location, Weight = 1, DistanceToGoal = 2, BallLevelId = 4 });

        // Both classes give these fields the same numbers and types, so the packed bytes are equal
        // and give a reader no hint of the class.
        Assert.Equal(point.Value, jump.Value);
        Assert.NotEqual(point.TypeUrl, jump.TypeUrl);
        Assert.True(point.Is(PointData.Descriptor));
        Assert.False(point.Is(JumpPointData.Descriptor));
        // TryUnpack compares the name first and returns false on a mismatch, although these bytes
        // would parse as PointData without error.
        Assert.False(jump.TryUnpack(out PointData _));
        Assert.True(jump.TryUnpack(out JumpPointData read));
        Assert.Equal(4, read.BallLevelId);
    }

    [Fact]
    public void A_cloud_reads_back_every_record_kind_and_skips_foreign_ones()
    {
        var upload = new SaveCloudPoints { SceneName = "Course01" };
        upload.Points.Add(Any.Pack(new HitPointData { Weight = 1, Impulse = new Vec3 { X = 3 } }));
        upload.Points.Add(Any.Pack(new PointData { Weight = 1 }));
        upload.Points.Add(Any.Pack(new WalkerPointData { Weight = 1, MoveLocation = new Vec3 { Y = 1 } }));
        upload.Points.Add(Any.Pack(new Duration { Seconds = 1 }));
        // 0x15 is a tag for a four-byte value with nothing after it, so parsing it would throw.
        // The element is skipped quietly because the full name is compared before the value is
        // read.
        upload.Points.Add(new Any { TypeUrl = "type.googleapis.com/other.package.HitPointData", Value = ByteString.CopyFrom(0x15) });
        upload.Points.Add(new Any { TypeUrl = "com.quillmoor.plume.golf.messages.PointData" }); // no slash: no type name
        upload.Points.Add(Any.Pack(new DestroyerPointData { Weight = 1 }));
        upload.Points.Add(Any.Pack(new WindproofPointData { Weight = 1 }));
        // Only the text after the last slash names the type, so this foreign prefix still yields a
        // jump record.
        upload.Points.Add(Any.Pack(new JumpPointData { Weight = 1 }, "example.org/records"));

        // Tag 0x0A for the list and 0x12 for the scene name here; the other way round in the answer.
        byte[] bytes = upload.ToByteArray();
        Assert.Equal(0x0A, bytes[0]);
        var answer = new CloudPointsResponse { SceneName = upload.SceneName };
        answer.Points.Add(upload.Points);
        answer = CloudPointsResponse.Parser.ParseFrom(answer.ToByteArray());
        Assert.Equal(0x0A, answer.ToByteArray()[0]);
        Assert.Equal(SaveCloudPoints.Parser.ParseFrom(bytes).Points, answer.Points);

        var kinds = new List<string>();
        foreach (Any element in answer.Points)
        {
            if (element.TryUnpack(out HitPointData _)) kinds.Add("hit");
            else if (element.TryUnpack(out PointData _)) kinds.Add("point");
            else if (element.TryUnpack(out WalkerPointData _)) kinds.Add("walker");
            else if (element.TryUnpack(out DestroyerPointData _)) kinds.Add("destroyer");
            else if (element.TryUnpack(out WindproofPointData _)) kinds.Add("windproof");
            else if (element.TryUnpack(out JumpPointData _)) kinds.Add("jump");
        }
        // Nine elements went in; the Duration, the other package and the URL without a slash match
        // no branch, which leaves six in list order.
        Assert.Equal(["hit", "point", "walker", "destroyer", "windproof", "jump"], kinds);
    }

    [Fact]
    public void A_record_whose_value_does_not_decode_fails_with_the_parse_error()
    {
        // 0x0A 0x05 announces five bytes for field 1 and then ends. Is looks at the name alone and
        // says yes, so the failure shows up only in Unpack.
        var broken = new Any { TypeUrl = "type.googleapis.com/com.quillmoor.plume.golf.messages.HitPointData", Value = ByteString.CopyFrom(0x0A, 0x05) };
        Assert.True(broken.Is(HitPointData.Descriptor));
        Assert.Throws<InvalidProtocolBufferException>(() => broken.Unpack<HitPointData>());
    }
}
