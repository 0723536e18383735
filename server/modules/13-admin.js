'use strict';
// Maintenance and administration events: taken only from a socket bound to an administrator,
// and logged; the panel's answers come with the administration module.

const shared = require('../state');

const { state } = shared;

const EVENTS = [
  'ApplicationMaintenance', 'ChatBan', 'AccessBan', 'UpdateToVersion', 'Admin_GetChattingChannels', 'Admin_GetChannelChats',
  'Admin_EditChat_MarkDeleted', 'Admin_EditChat_MarkInappropriate', 'Admin_EditChat_newMessage', 'Admin_getPlayerByIdOrNameAndOnlineStatus',
];

function isAdmin(player) {
  if (!player) return false;
  if (state.seed && state.seed.admins.has(player)) return true;
  return !!(state.isAdmin && state.isAdmin(player));
}

function adminEvent(name) {
  return (ctx) => {
    const accepted = isAdmin(ctx.entry.player);
    shared.record({ name: accepted ? 'admin event' : 'admin refused', transport: 'socket', socket: ctx.socket.id, player: ctx.entry.player, payload: JSON.stringify({ event: name }), ack: null });
  };
}

module.exports = {
  name: '13-admin',
  isAdmin,
  events: Object.fromEntries(EVENTS.map((n) => [n, adminEvent(n)])),
};
