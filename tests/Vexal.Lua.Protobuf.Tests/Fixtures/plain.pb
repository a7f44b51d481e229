
:
plain.proto"#
Point
x (Rx
y (Rybproto3