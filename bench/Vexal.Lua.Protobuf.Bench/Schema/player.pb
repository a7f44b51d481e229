
ó
player.protobench"G
Address
city (	Rcity
street (	Rstreet
zip (Rzip"ã
Player
id (Rid
name (	Rname
nickname (	Rnickname
level (Rlevel
exp (Rexp
gold (Rgold
diamonds (Rdiamonds
vip (Rvip
score	 (Rscore
ratio
 (Rratio
avatar (	Ravatar
country (	Rcountry
rank (Rrank

last_login (R	lastLogin(
address (2.bench.AddressRaddress
items (Ritems
tags (	Rtags
online (Ronline
	signature (	R	signature
flags (RflagsB%ª"Vexal.Lua.Protobuf.Bench.Generatedbproto3