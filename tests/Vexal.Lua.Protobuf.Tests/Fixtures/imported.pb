
ê
imported.protoouter.spacescalars.proto"ƒ
Holder!
inner (2.test.InnerRinner!
color (2.test.ColorRcolor2
nested (2.outer.space.Holder.NestedRnested
Nested$
items (2.test.AllTypesRitems3
deep (2.outer.space.Holder.Nested.DeepRdeep
Deep
text (	RtextB.ª+Vexal.Lua.Protobuf.Tests.Generated.Importedbproto3