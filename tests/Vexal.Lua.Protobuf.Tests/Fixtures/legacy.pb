
Ò
legacy.protolegacy"•
Settings
count (:42Rcount
name (	:noneRname
enabled (:trueRenabled
ratio (:0.5Rratio+
level (2.legacy.Level:MIDDLERlevel#
big (:-9007199254740993Rbig
raw (:a\001bRraw
plain (Rplain
id	 (	Rid
unpacked
 (Runpacked
packed (BRpacked,
extra (
2.legacy.Settings.ExtraRextra
Extra
size (Rsize*dÈ*&
Level
LOW

MIDDLE
HIGH
:$
note.legacy.Settingsd (	Rnote:&
marks.legacy.Settingse (RmarksB,ª)Vexal.Lua.Protobuf.Tests.Generated.Legacy